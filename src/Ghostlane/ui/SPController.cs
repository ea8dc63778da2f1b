using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>
/// The base of every screen and popup: opened and closed by its <see cref="SceneName"/> through <see cref="SPManager"/>.
/// Its hooks, in order: <see cref="Behaviour.OnFirstFrame"/> once when first shown, <see cref="Behaviour.OnActivate"/>
/// each time it becomes visible, <see cref="OnSet"/>, <see cref="Behaviour.OnDeactivate"/> each time it is hidden,
/// <see cref="OnFocus"/>, <see cref="OnClose"/> and <see cref="OnRefresh"/>.
/// </summary>
public class SPController : Behaviour
{
    public string SceneName = "";

    /// <summary>The screen's fade group, used by the "fadein" and "fadeout" animations.</summary>
    public FadeCanvas? m_FadeCanvas;

    /// <summary>Whether the keyboard's arrows move the focus on this screen (off where they drive the car).</summary>
    public virtual bool ArrowsNavigate => true;

    public virtual void OnSet(object data) { }

    public virtual void OnFocus(bool isFocus) { }

    public virtual void OnClose() { }

    public virtual void OnRefresh() { }

    /// <summary>Called once after the screen's layout has been built under it (before it is ever shown): find the parts here.</summary>
    public virtual void OnLayout() { }

    /// <summary>Texts of the current language were asked for again (the language changed).</summary>
    public virtual void OnLanguageChanged() { }

    /// <summary>A part of the layout by its path under the screen; none when the layout lacks it.</summary>
    public SceneObject? Part(string path) => Transform.Find(path)?.SceneObject;

    public T? Part<T>(string path) where T : class => Part(path)?.GetComponent<T>();

    /// <summary>A button of the layout wired to an action; a missing button is logged once, so a broken layout shows.</summary>
    public Button? Wire(string path, Action click)
    {
        var b = Part<Button>(path);
        if (b == null)
        {
            Log.Warn($"{SceneName}: no button {path}");
            return null;
        }
        b.Clicked += click;
        return b;
    }

    protected static void PlaySound(string name) => Audio.SoundManager.Instance?.Play(name, false, true);
}
