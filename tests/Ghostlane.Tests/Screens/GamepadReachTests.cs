/*
 * Drives the screens with pad key presses and checks that the focus can travel to each shown
 * control, that A submits the focused one and that B goes back or opens the expected popup. Popups
 * and options come from sample states on a ScreenRigFixture, while the lobby, stage select and
 * race come from a headless offline game through Open. Both routes end in ReachAllThenPressA,
 * which compares the set found by Walk with what ShownControls lists. The focus lives in the
 * shared UiEvents.Instance, so the screen under test has to be open and on top before a walk
 * begins.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Race;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

/// <summary>
/// A player with only a gamepad: the D-pad, A and B arrive through the interface's pad keys and the back key, as the
/// window feeds them. Every shown control of each screen must be reachable from the first focus and take A.
/// </summary>
public class GamepadReachTests
{
    /// <summary>
    /// A frame follows the press, so callers can read the focus or the submitted control as soon as
    /// this returns.
    /// </summary>
    private static void Pad(HeadlessHost host, UiKey key)
    {
        host.Runtime.Input.Interface.PressKey(key, fromPad: true);
        host.Frame();
    }

    private static readonly UiKey[] Directions = [UiKey.Up, UiKey.Down, UiKey.Left, UiKey.Right];

    /// <summary>
    /// The D-pad graph from the first focus: every control reached is left in all four directions (as a player trying
    /// each way from each stop would), until nothing new turns up. Returns what was reached.
    /// </summary>
    private static HashSet<Selectable> Walk(HeadlessHost host)
    {
        var events = UiEvents.Instance!;
        // This press gives the search its root: whatever holds the focus afterwards is the first
        // stop, and a screen that gives the focus to nothing fails here.
        Pad(host, UiKey.Down);
        var first = events.Focused;
        Assert.NotNull(first);
        var seen = new HashSet<Selectable> { first! };
        // A breadth-first search. A control enters the queue only when it is new to the seen set,
        // so each one is explored once and loops in the graph still end.
        var todo = new Queue<Selectable>(seen);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var d in Directions)
            {
                // The previous direction may have moved the focus, so it is put back before each
                // press. Without this the four presses would follow one path instead of trying
                // four ways out of the same stop.
                events.SetFocus(from);
                Pad(host, d);
                if (events.Focused is { } to && seen.Add(to)) todo.Enqueue(to);
            }
        }
        return seen;
    }

    /// <summary>
    /// The parent's name tells apart controls that share a name in different rows. An empty
    /// sequence gives an empty string, which the caller relies on.
    /// </summary>
    private static string Names(IEnumerable<Selectable> s) => string.Join(", ", s.Select(x => x.Transform.Parent?.SceneObject.Name + "/" + x.Name));

    /// <summary>Every control reached, then A on the focused one reaches it.</summary>
    private static void ReachAllThenPressA(HeadlessHost host, SPController top)
    {
        // Taken before the walk, so these are the controls shown when the player arrives.
        var all = ShownControls.Of(top.Transform).ToHashSet();
        Assert.NotEmpty(all);
        var reached = Walk(host);
        // Compared as text so that a failure prints the names of the missed controls.
        Assert.Empty(Names(all.Except(reached)));
        // The other direction: the focus must not leave the top screen. The shown controls are
        // read again here, so one that appeared during the walk still counts as part of the
        // screen.
        Assert.All(reached, s => Assert.Contains(s, ShownControls.Of(top.Transform)));
        var events = UiEvents.Instance!;
        // A on a button rather than a slider or text field: any button of the screen will do.
        var target = reached.OfType<Button>().First();
        events.SetFocus(target);
        Selectable? submitted = null;
        // Only the first submission is kept, so a later one set off by the button's own action
        // cannot hide which control took A.
        events.Submitted += s => submitted ??= s;
        Pad(host, UiKey.Submit);
        Assert.Same(target, submitted);
    }

    [Theory]
    [InlineData("result_clear", ScreenNames.PopupResult)]
    [InlineData("result_timeout", ScreenNames.PopupResult)]
    [InlineData("result_gameover", ScreenNames.PopupResult)]
    [InlineData("pause", ScreenNames.PopupPause)]
    [InlineData("confirm", ScreenNames.PopupConfirm)]
    [InlineData("nickname", ScreenNames.PopupNickname)]
    [InlineData("option", ScreenNames.SceneOption)]
    [InlineData("language", ScreenNames.PopupLanguage)]
    public void TheDpadReachesEveryControlOfThePopupsAndOptionsAndATakesIt(string shot, string screen)
    {
        using var f = new ScreenRigFixture();
        SampleStates.Open(f.Rig, shot);
        // Result states run for 2.3 seconds and the others for 0.3 before the controls are listed,
        // because the list is taken once at the start of the check.
        f.Host.RunFor(shot.StartsWith("result", StringComparison.Ordinal) ? 2.3 : 0.3);
        // The walk follows the focus of whichever screen is on top, so the wrong one there would
        // make the comparison meaningless.
        Assert.Same(f.Rig.Screens[screen], f.Manager.Top);
        ReachAllThenPressA(f.Host, f.Rig.Screens[screen]);
    }

    [Theory]
    [InlineData("confirm", ScreenNames.PopupConfirm)]
    [InlineData("pause", ScreenNames.PopupPause)]
    [InlineData("nickname", ScreenNames.PopupNickname)]
    [InlineData("option", ScreenNames.SceneOption)]
    [InlineData("language", ScreenNames.PopupLanguage)]
    public void BClosesThePopupsAndTheOptions(string shot, string screen)
    {
        using var f = new ScreenRigFixture();
        SampleStates.Open(f.Rig, shot);
        f.Host.RunFor(0.3);
        // Checked before going back, so the last assertion cannot pass just because the screen
        // never opened.
        Assert.True(f.Manager.IsActive(screen));
        f.Back();
        Assert.False(f.Manager.IsActive(screen));
    }

    /// <summary>
    /// The host is returned undisposed; the calling test owns it and must dispose of it.
    /// </summary>
    private static (HeadlessHost Host, GameMain Main, SPManager Screens) Game(GameOptions options)
    {
        var host = new HeadlessHost();
        var (main, screens) = OfflineGame.Start(host, options, closePopups: true);
        return (host, main, screens);
    }

    /// <summary>
    /// Public because public test methods take it as a parameter, and C# refuses a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum GameScreen { Lobby, Stage, Race }

    private static (HeadlessHost Host, SPManager Screens, SPController Top) Open(GameScreen which, int cleared)
    {
        var (host, main, screens) = Game(OfflineGame.LobbyOptions(countdown: which == GameScreen.Race));
        // Gives the first stages record times of 40, 41, 42 and so on: with cleared = 5, indexes 0
        // to 4 hold 40 to 44, and with 0 nothing is written. This must come before ClickStage, so
        // that stage select opens with the records in place.
        for (var i = 0; i < cleared; i++) GameMain.SetStageValue(main.m_TrackRecord, i, 40f + i);
        SPController top = screens.GetScene<SceneLobby>()!;
        if (which == GameScreen.Stage)
        {
            screens.GetScene<SceneLobby>()!.ClickStage();
            host.RunFor(0.5);
            top = screens.GetScene<SceneStage>()!;
        }
        else if (which == GameScreen.Race)
        {
            // The countdown has to run out first, so this waits for the Play state, for 15 seconds
            // at most.
            Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 15), "the race did not start");
            top = screens.GetScene<SceneIngame>()!;
        }
        Assert.Same(top, screens.Top);
        return (host, screens, top);
    }

    [Theory]
    [InlineData(GameScreen.Lobby, 0)]
    [InlineData(GameScreen.Stage, 0)]
    [InlineData(GameScreen.Stage, 5)]
    [InlineData(GameScreen.Race, 0)]
    public void TheDpadReachesEveryControlOfTheLobbyStageSelectAndRaceScreenAndATakesIt(GameScreen which, int cleared)
    {
        var (host, _, top) = Open(which, cleared);
        // A deconstructed variable cannot be declared with using, so a second name takes over the
        // disposal.
        using var _h = host;
        ReachAllThenPressA(host, top);
    }

    [Theory]
    [InlineData(GameScreen.Lobby, ScreenNames.PopupConfirm)]
    [InlineData(GameScreen.Stage, ScreenNames.SceneLobby)]
    [InlineData(GameScreen.Race, ScreenNames.PopupPause)]
    public void BOnTheLobbyStageSelectAndRaceScreen(GameScreen which, string opens)
    {
        var (host, screens, _) = Open(which, 0);
        using var _h = host;
        host.Back();
        host.Frame();
        Assert.Equal(opens, screens.Top?.SceneName);
    }

    [Fact]
    public void ALockedStageTakesTheFocusOnItsLockAndNeverStartsARace()
    {
        var (host, screens, top) = Open(GameScreen.Stage, 2);
        using var _h = host;
        var slots = ((SceneStage)top).m_ListRoot!.SceneObject.GetComponentsInChildren<UIStageSlot>();
        // With two stages cleared, slot 5 is still locked. Single also fails the test if the id is
        // missing or appears twice.
        var locked = slots.Single(s => s.m_Id == 5);
        var reached = Walk(host);
        // On a locked slot the lock's button stands in for the select button: the D-pad must find
        // the former and pass over the latter.
        Assert.DoesNotContain(locked.m_Select!, reached);
        var lockButton = locked.m_Lock!.GetComponent<Button>()!;
        Assert.Contains(lockButton, reached);
        UiEvents.Instance!.SetFocus(lockButton);
        Pad(host, UiKey.Submit);
        // Even a direct press of the select button under the lock only says no.
        locked.ClickSelect();
        // A second is run so that a race started by mistake would have time to change the top
        // screen or the game state.
        host.RunFor(1);
        Assert.Same(top, screens.Top);
        Assert.Equal(GameState.Lobby, GameMain.Instance!.m_State);
    }

    [Fact]
    public void TheDpadMovesTheVolumeSlidersAndAFlipsTheTogglesOfTheOptions()
    {
        using var f = new ScreenRigFixture();
        SampleStates.Open(f.Rig, "option");
        f.Host.RunFor(0.3);
        var option = f.Screen<SceneOption>();
        var reached = Walk(f.Host);
        var events = UiEvents.Instance!;
        var music = option.m_MusicVolume!;
        Assert.Contains(music, reached);
        events.SetFocus(music);
        // Nothing may be saved yet, so the default volume is the fallback and the later
        // comparisons start from the right value.
        var before = LocalPrefs.GetFloat(DesktopOptions.MusicVolumeKey, DesktopOptions.DefaultMusicVolume);
        Pad(f.Host, UiKey.Left);
        Pad(f.Host, UiKey.Left);
        // Two presses take off two steps. The fallback of -1 makes a volume that was never saved
        // show up as a mismatch.
        Assert.Equal(before - 2 * music.Step, LocalPrefs.GetFloat(DesktopOptions.MusicVolumeKey, -1), 3);
        Pad(f.Host, UiKey.Right);
        // Two steps down and one up leave the slider one step below where it began.
        Assert.Equal(before - music.Step, music.Value, 3);
        // Left and right stay on the slider; up and down leave it.
        Assert.Same(music, events.Focused);
        Pad(f.Host, UiKey.Down);
        Assert.NotSame(music, events.Focused);

        var toggle = option.Part<Button>("Panel/List/Content/Music")!;
        events.SetFocus(toggle);
        var was = f.Rig.Main.Music;
        Pad(f.Host, UiKey.Submit);
        Assert.NotEqual(was, f.Rig.Main.Music);
        // The value from before the press decides the expectation: if it was 0, the object at
        // index 1 must now be on, otherwise off.
        Assert.Equal(was == 0, option.m_Music[1]!.ActiveSelf);

        var next = option.Part<Button>("Panel/List/Content/Quality/Next")!;
        events.SetFocus(next);
        // With nothing saved this reads -1, so a first saved value also counts as a change.
        var quality = LocalPrefs.GetInt(DesktopOptions.QualityKey, -1);
        Pad(f.Host, UiKey.Submit);
        Assert.NotEqual(quality, LocalPrefs.GetInt(DesktopOptions.QualityKey, -1));
    }
}
