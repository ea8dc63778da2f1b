/*
 * Keeps the open screens in order and moves focus, data and visibility between them. Open lists a
 * screen, runs its animation if one is named, and FinishOpen hands over the data and shows it;
 * Close unlists it first, and FinishClose hides it and gives focus back to the new top. A screen
 * can be opened by name only if it is in Scenes. Back handlers sit in a second map under the same
 * names, and BackKey runs the last one.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>
/// The one screen manager: opens and closes screens by name, keeps the open ones in opening order (the last is the top
/// and holds the focus), hands each opened screen its data, and owns the back key through a registry of back handlers.
/// </summary>
[RunOrder(-50)]
public class SPManager : Behaviour, IScreenManager
{
    /// <summary>
    /// Held per thread; read it through Instance, which filters out stale values.
    /// </summary>
    [ThreadStatic] private static SPManager? s_Instance;

    /// <summary>Every screen controller of the game; entries may be empty.</summary>
    public List<SPController?> Scenes = new();

    /// <summary>The open screens in opening order; the last is the top.</summary>
    public readonly OrderedMap<SPController> m_SceneList = new();

    /// <summary>
    /// One handler per screen name; the last entry answers the next back press.
    /// </summary>
    public readonly OrderedMap<OnBackEventDelegate> m_BackEventDelegate = new();

    /// <summary>
    /// Runs in place of GameExit when back is pressed and no handler is registered.
    /// </summary>
    public OnExitEventDelegate? m_ExitEventDelegate;

    /// <summary>Every open and close, for the test-aid log of screens ("open SceneLobby").</summary>
    public event Action<string, bool>? ScreenChanged;

    /// <summary>
    /// A destroyed manager, or one of another runtime than the current, counts as none, so callers
    /// have to handle null.
    /// </summary>
    public static SPManager? Instance =>
        s_Instance != null && Objects.Exists(s_Instance) && s_Instance.SceneObject.Runtime == GameRuntime.Current ? s_Instance : null;

    public override void OnCreate()
    {
        // Tests the property and not the field, so a stale entry is replaced while a live one
        // keeps its place.
        if (Instance == null) s_Instance = this;
    }

    public override void OnDestroyed()
    {
        // A second manager that never became the instance must not clear the first one's entry.
        if (s_Instance == this) s_Instance = null;
    }

    /// <summary>The top screen; none when nothing is open.</summary>
    public SPController? Top => m_SceneList.Count > 0 ? m_SceneList.Last : null;

    void IScreenManager.Open(string name) => Open(name, null, "");

    void IScreenManager.Close(string name) => Close(name, "", null, -1);

    /// <summary>
    /// Does nothing when the screen is already open or Scenes has no live entry of that name.
    /// </summary>
    public void Open(string sceneName, object? data = null, string anim = "")
    {
        if (m_SceneList.Contains(sceneName)) return;
        var controller = GetScene(sceneName);
        if (controller == null) return;
        // Has to precede the Add, while Last is still the screen being covered.
        if (m_SceneList.Count > 0) m_SceneList.Last.OnFocus(false);
        // Listed before the animation runs, so a second Open during it returns at once.
        m_SceneList.Add(sceneName, controller);
        if (string.IsNullOrEmpty(anim)) FinishOpen(controller, data);
        else StartRoutine(OpenSteps(controller, data, anim));
    }

    private IEnumerator<object?> OpenSteps(SPController controller, object? data, string anim)
    {
        yield return Animate(controller, anim);
        FinishOpen(controller, data);
    }

    private void FinishOpen(SPController controller, object? data)
    {
        // Data goes in before activation because OnActivate may read it: SceneCar stores the car
        // id in OnSet and shows that car in OnActivate. Null data skips OnSet, so the screen keeps
        // what it had.
        if (data != null) controller.OnSet(data);
        controller.OnFocus(true);
        // The newest screen draws over the others.
        controller.Transform.SetAsLastSibling();
        controller.SceneObject.SetActive(true);
        FocusScope();
        ScreenChanged?.Invoke(controller.SceneName, true);
    }

    /// <summary>
    /// An onclose other than -1 only calls the screen's OnClose and leaves it open. A name that is
    /// not open is ignored.
    /// </summary>
    public void Close(string sceneName, string anim = "", OnCloseEventDelegate? closeEvent = null, int onclose = -1)
    {
        if (!m_SceneList.TryGet(sceneName, out var controller)) return;
        if (onclose != -1)
        {
            controller.OnClose();
            return;
        }
        m_SceneList.Remove(sceneName);
        RemoveBackButtonEvent(sceneName);
        if (string.IsNullOrEmpty(anim)) FinishClose(controller, closeEvent);
        else StartRoutine(CloseSteps(controller, anim, closeEvent));
    }

    private IEnumerator<object?> CloseSteps(SPController controller, string anim, OnCloseEventDelegate? closeEvent)
    {
        yield return Animate(controller, anim);
        FinishClose(controller, closeEvent);
    }

    private void FinishClose(SPController controller, OnCloseEventDelegate? closeEvent)
    {
        // The callback runs while the screen is still active but already unlisted, so IsActive is
        // false for it.
        closeEvent?.Invoke();
        controller.OnFocus(false);
        // When the pause popup closes over the race, this is what makes SceneIngame register its
        // back handler again.
        if (m_SceneList.Count > 0) m_SceneList.Last.OnFocus(true);
        controller.SceneObject.SetActive(false);
        FocusScope();
        ScreenChanged?.Invoke(controller.SceneName, false);
    }

    public void AllClose()
    {
        // Loops over a copy, since hooks run by hiding a screen may change the map.
        foreach (var (name, controller) in m_SceneList.ToList())
        {
            RemoveBackButtonEvent(name);
            controller.SceneObject.SetActive(false);
            ScreenChanged?.Invoke(name, false);
        }
        m_SceneList.Clear();
        FocusScope();
    }

    /// <summary>
    /// "fadein" only starts the fade, so the screen opens while it runs; "fadeout" holds the close
    /// back for the fade's two seconds. Other names, or a screen without a fade group, add no wait.
    /// </summary>
    private IEnumerator<object?> Animate(SPController controller, string anim)
    {
        var fade = controller.m_FadeCanvas;
        switch (anim)
        {
            case "fadein":
                fade?.FadeIn(0.25f);
                break;
            case "fadeout":
                if (fade != null)
                {
                    fade.StartFade(false, 2f);
                    yield return Wait.Seconds(2f);
                }
                break;
        }
    }

    public bool IsActive(string sceneName) => m_SceneList.Contains(sceneName);

    public void Refresh(string sceneName)
    {
        if (m_SceneList.TryGet(sceneName, out var c)) c.OnRefresh();
    }

    /// <summary>
    /// Finds open screens only, while GetScene also finds closed ones.
    /// </summary>
    public SPController? GetController(string sceneName) => m_SceneList.TryGet(sceneName, out var c) ? c : null;

    public SPController? GetScene(string sceneName)
    {
        foreach (var s in Scenes)
            if (s != null && Objects.Exists(s) && s.SceneName == sceneName) return s;
        return null;
    }

    public T? GetScene<T>() where T : SPController
    {
        foreach (var s in Scenes)
            if (s is T t && Objects.Exists(t)) return t;
        return null;
    }

    /// <summary>
    /// Changes the list alone: no focus, visibility or event follows as it does in Open.
    /// </summary>
    public void AddList(string name, SPController controller)
    {
        if (!m_SceneList.Contains(name)) m_SceneList.Add(name, controller);
    }

    public void RemoveList(string name) => m_SceneList.Remove(name);

    /// <summary>
    /// The first handler under a name stays; adding again does not replace it.
    /// </summary>
    public void AddBackButtonEvent(string sceneName, OnBackEventDelegate backEvent)
    {
        if (!m_BackEventDelegate.Contains(sceneName)) m_BackEventDelegate.Add(sceneName, backEvent);
    }

    public void RemoveBackButtonEvent(string sceneName) => m_BackEventDelegate.Remove(sceneName);

    public void SetExitDelegate(OnExitEventDelegate exitevent) => m_ExitEventDelegate = exitevent;

    public void GameExit() => Device.Quit();

    public override void OnFrame()
    {
        if (!Input.BackPressed) return;
        BackKey();
    }

    /// <summary>What one press of the back key does.</summary>
    public void BackKey()
    {
        if (m_BackEventDelegate.Count == 0)
        {
            if (m_ExitEventDelegate != null) m_ExitEventDelegate();
            else GameExit();
            return;
        }
        // The name is taken before the call because the handler may change the map, for example by
        // closing its own screen, which already removes the entry.
        var (name, handler) = m_BackEventDelegate.LastEntry;
        handler();
        m_BackEventDelegate.Remove(name);
    }

    /// <summary>After a language change: every text component reads its key again and every open screen redraws its texts.</summary>
    public void RefreshTexts()
    {
        foreach (var s in Scenes)
        {
            if (s == null || !Objects.Exists(s)) continue;
            foreach (var t in s.SceneObject.GetComponentsInChildren<UIDisplayText>(includeInactive: true)) t.Refresh();
        }
        foreach (var t in Objects.FindAll<UIDisplayText>()) t.Refresh();
        foreach (var (_, c) in m_SceneList.ToList()) c.OnLanguageChanged();
    }

    /// <summary>Keyboard and gamepad focus moves across the top screen only.</summary>
    private void FocusScope()
    {
        var events = UiEvents.Instance;
        if (events == null) return;
        var top = Top;
        var scope = top?.SceneObject;
        // Focus is cleared only when the top screen changes, so other calls leave the player's
        // position alone.
        if (events.Scope != scope)
        {
            events.Scope = scope;
            events.ArrowsNavigate = top?.ArrowsNavigate ?? true;
            events.ClearFocus();
        }
    }
}
