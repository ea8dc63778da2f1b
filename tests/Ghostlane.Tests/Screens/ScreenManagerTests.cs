/*
 * Checks how SPManager opens, closes and stacks screens, how it routes the back key, and how
 * FadeCanvas shows and hides a panel. The manager tests use Probe screens that write each hook
 * into one shared log, so the log gives the order of calls across screens. Manager() builds such a
 * set, and a scripted theory runs open, close, refresh and back steps on it. Back handlers sit in
 * a registry keyed by screen name, where the latest name runs first. The fade tests need no
 * manager and look at opacity, position and scale after a known amount of time.
 */
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class ScreenManagerTests
{
    /// <summary>A screen that writes every hook it gets to a shared log, and registers a back handler when visible.</summary>
    private sealed class Probe : SPController
    {
        public List<string> Log = null!;
        public bool RegisterBack = true;

        public override void OnActivate()
        {
            Log.Add(SceneName + ".visible");
            // The handler only logs and does not close the screen, so a script can tell the effect
            // of the back key from that of a close.
            if (RegisterBack) SPManager.Instance!.AddBackButtonEvent(SceneName, () => Log.Add(SceneName + ".back"));
        }

        public override void OnDeactivate() => Log.Add(SceneName + ".hidden");
        public override void OnSet(object data) => Log.Add(SceneName + ".set(" + data + ")");
        public override void OnFocus(bool isFocus) => Log.Add(SceneName + ".focus(" + isFocus + ")");
        public override void OnClose() => Log.Add(SceneName + ".onclose");
        public override void OnRefresh() => Log.Add(SceneName + ".refresh");
    }

    /// <summary>
    /// Builds a manager whose screens all start hidden and share the returned log. Without names it
    /// has no screens, which is enough for testing the back registry alone.
    /// </summary>
    private static (SPManager, List<string>) Manager(params string[] names)
    {
        var log = new List<string>();
        var o = new SceneObject("SPManager");
        var m = o.AddComponent<SPManager>();
        foreach (var n in names)
        {
            var s = new SceneObject(n);
            // The object is switched off before the Probe is added, so OnActivate can't run while
            // the name and the log are still unset.
            s.SetActive(false);
            var p = s.AddComponent<Probe>();
            p.SceneName = n;
            p.Log = log;
            m.Scenes.Add(p);
        }
        // An empty slot ends the list, so a lookup for an unknown name such as Nobody has to get
        // past it without failing.
        m.Scenes.Add(null);
        return (m, log);
    }

    // Each script is a list of steps; the log shows the hooks of the last step only.
    [Theory]
    [InlineData("open A", "A.focus(True) A.visible")]
    [InlineData("open A; open B:x", "A.focus(False) B.set(x) B.focus(True) B.visible")]
    [InlineData("open A; open B; close B", "B.focus(False) A.focus(True) B.hidden")]
    [InlineData("open A; open B; close A", "A.focus(False) B.focus(True) A.hidden")]
    [InlineData("open A:first; open A:second", "")]
    [InlineData("open Nobody", "")]
    [InlineData("close A", "")]
    [InlineData("open A; open B; allclose", "A.hidden B.hidden")]
    [InlineData("open A; close A onclose", "A.onclose")]
    [InlineData("open A; refresh A", "A.refresh")]
    [InlineData("refresh A", "")]
    [InlineData("open A; open B; back", "B.back")]
    [InlineData("open A; open B; back; back", "A.back")]
    [InlineData("open A; open B; close B; back", "A.back")]
    public void OpenCloseAndBackRunTheHooksInOrder(string script, string expected)
    {
        using var host = new HeadlessHost();
        var (m, log) = Manager("A", "B");
        var steps = script.Split("; ");
        foreach (var (step, i) in steps.Select((s, i) => (s, i)))
        {
            if (i == steps.Length - 1) log.Clear();
            var w = step.Split(' ');
            // Splits an argument at its first colon: B:x gives name B and data x, a plain A gives
            // null data, and a step without an argument gives an empty name.
            var (name, data) = w.Length > 1 && w[1].Contains(':') ? (w[1][..w[1].IndexOf(':')], w[1][(w[1].IndexOf(':') + 1)..]) : (w.Length > 1 ? w[1] : "", null);
            switch (w[0])
            {
                case "open": m.Open(name, data, ""); break;
                // A third word passes 0 instead of -1 as the last argument. The expected log then
                // holds only OnClose, with no focus or hidden hook.
                case "close": m.Close(name, "", null, w.Length > 2 ? 0 : -1); break;
                case "allclose": m.AllClose(); break;
                case "refresh": m.Refresh(name); break;
                // Running a handler also removes it. That is why a second back reaches A although
                // B is still open.
                case "back": m.BackKey(); break;
            }
        }
        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>
    /// A closed screen leaves the open list and the back registry but stays known to the manager:
    /// GetController finds only open screens, while GetScene still returns the hidden one.
    /// </summary>
    [Fact]
    public void OpenListStateAfterEachOperation()
    {
        using var host = new HeadlessHost();
        var (m, _) = Manager("A", "B");
        m.Open("A");
        m.Open("B", "data");
        Assert.True(m.IsActive("A") && m.IsActive("B"));
        Assert.Same(m.GetScene("B"), m.Top);
        Assert.Equal(["A", "B"], m.m_BackEventDelegate.Names);
        // Popup over a screen: closing all leaves nothing open and no back handler of either.
        m.AllClose();
        Assert.Equal(0, m.m_SceneList.Count);
        Assert.Equal(0, m.m_BackEventDelegate.Count);
        Assert.False(m.GetScene("A")!.SceneObject.ActiveSelf);
        Assert.Null(m.GetController("A"));
        Assert.NotNull(m.GetScene("A"));
    }

    /// <summary>
    /// A second registration under X is dropped rather than replacing the first, so x2 never runs.
    /// Y was registered last and runs first, and removing an unknown name does nothing.
    /// </summary>
    [Fact]
    public void BackRegistryKeepsTheFirstRegistrationAndRunsTheLastRegisteredName()
    {
        using var host = new HeadlessHost();
        var (m, log) = Manager();
        m.AddBackButtonEvent("X", () => log.Add("x1"));
        m.AddBackButtonEvent("X", () => log.Add("x2"));
        m.AddBackButtonEvent("Y", () => log.Add("y"));
        m.RemoveBackButtonEvent("Absent");
        m.BackKey();
        m.BackKey();
        Assert.Equal(["y", "x1"], log);
        Assert.Equal(0, m.m_BackEventDelegate.Count);
    }

    /// <summary>
    /// The open screen has no back handler, so the key falls through to the exit. An installed exit
    /// delegate takes the place of quitting; it does not run in addition to it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BackWithoutAHandlerQuitsUnlessAnExitHandlerIsInstalled(bool exitHandler, bool quits)
    {
        using var host = new HeadlessHost();
        var (m, log) = Manager("SceneChallenge");
        ((Probe)m.GetScene("SceneChallenge")!).RegisterBack = false;
        if (exitHandler) m.SetExitDelegate(() => log.Add("exit"));
        m.Open("SceneChallenge");
        // The key press is handled in the frame that follows, so the result can be read only after
        // it.
        host.Back();
        host.Frame();
        Assert.Equal(quits, host.Runtime.QuitRequested);
        Assert.Equal(exitHandler, log.Contains("exit"));
    }

    /// <summary>
    /// Game time stands still at scale 0, so any progress must come from real time. Three frames of
    /// 0.05 s give 0.15 s and a bit over half the opacity; six give 0.3 s and a finished fade.
    /// </summary>
    [Fact]
    public void AutoFadeCountsRealTimeWhileTheGameIsStopped()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05 });
        host.Runtime.Clock.TimeScale = 0;
        var o = new SceneObject("Panel");
        o.SetActive(false);
        o.AddComponent<UiRect>();
        var fade = o.AddComponent<FadeCanvas>();
        // Set while the panel is off, because switching it on is what starts the automatic fade.
        fade.m_AutoFade = true;
        o.SetActive(true);
        // The test never adds an AlphaGroup, so the fade has to provide one by the time the panel
        // is active.
        var group = o.GetComponent<AlphaGroup>()!;
        Assert.Equal(0f, group.Alpha);
        host.RunFrames(3);
        Assert.InRange(group.Alpha, 0.5f, 0.7f);
        host.RunFrames(3);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0, fade.m_State);
    }

    /// <summary>
    /// Steps the fade by hand, so no frame of the host adds time of its own.
    /// </summary>
    [Fact]
    public void FadeOutAfterCloseHidesThePanelAndSlidesItBack()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Panel");
        o.AddComponent<UiRect>();
        var pan = new SceneObject("Pan");
        pan.Transform.SetParent(o.Transform);
        var panRect = pan.AddComponent<UiRect>();
        o.SetActive(false);
        var fade = o.AddComponent<FadeCanvas>();
        fade.m_PanObject = panRect;
        fade.m_FadePosition = new System.Numerics.Vector2(0, -100);
        fade.m_FadeScale = 0.9f;
        o.SetActive(true);
        fade.FadeIn(0.25f);
        // Half of the 0.25 s has passed. The wide ranges only require the panel to be on its way
        // from -100 to 0 and from 0.9 to 1, and leave the easing curve free.
        fade.Step(0.125f);
        Assert.InRange(panRect.AnchoredPosition.Y, -60f, -1f);
        Assert.InRange(pan.Transform.LocalScale.X, 0.9f, 1f);
        // The total of 0.325 s overshoots the end, and the position must land on 0 rather than run
        // past it.
        fade.Step(0.2f);
        Assert.Equal(0f, panRect.AnchoredPosition.Y, 3);
        // The argument asks for the panel's object to be switched off once the fade out ends.
        fade.FadeOut(true);
        fade.Step(0.3f);
        Assert.False(o.ActiveSelf);
    }
}
