using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Race;

public class GameMainStatesTests
{
    /// <summary>A headless game with a controller, a sound manager, a race scene, screens and a race screen, past its first frame (in the lobby).</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GameMain Main;
        public readonly RecordingRaceScene Scene;
        public readonly RecordingScreens Screens;
        public readonly RecordingRaceScreen Hud;

        public Game(double? frameTime = null)
        {
            Host = new HeadlessHost(new HeadlessOptions { FrameTime = frameTime });
            new SceneObject("SoundManager").AddComponent<SoundManager>();
            Scene = new SceneObject("Gameplay").AddComponent<RecordingRaceScene>();
            Screens = new SceneObject("SPManager").AddComponent<RecordingScreens>();
            Hud = new SceneObject("SceneIngame").AddComponent<RecordingRaceScreen>();
            var o = new SceneObject("GameMain");
            Main = o.AddComponent<GameMain>();
            Main.m_SceneIngame = Hud;
            // Everything the controller works with exists before this frame, which carries it from
            // Loading to Lobby.
            Host.Frame();
        }

        public List<string> Sounds => Host.Runtime.Audio.Plays.Select(p => p.Name).ToList();

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// A higher level goes with a slower game. A fast run lowers it by one and a slow run raises it
    /// by one, but the limits depend on the level: at 2 a rate of 27 is enough to rise, while at 3
    /// it takes 24. Level 4 holds at 15 and falls back to 2 at 14.
    /// </summary>
    [Theory]
    [InlineData(0, 36, 0)] // not below 0
    [InlineData(1, 36, 0)]
    [InlineData(4, 60, 3)]
    [InlineData(2, 28, 2)]
    [InlineData(2, 35, 2)]
    [InlineData(3, 24, 4)]
    [InlineData(3, 25, 3)]
    [InlineData(3, 27, 3)]
    [InlineData(2, 27, 3)]
    [InlineData(2, 10, 3)]
    [InlineData(1, 27, 2)]
    [InlineData(0, 27, 1)]
    [InlineData(4, 14, 2)]
    [InlineData(4, 15, 4)]
    [InlineData(4, 27, 4)]
    public void QualityFollowsTheFrameRateTable(int level, int fps, int expected) =>
        Assert.Equal(expected, GameMain.AdaptQuality(level, fps));

    // Frame times exact in binary, so frames ÷ seconds is exact: 64, 32 and 16 frames per second.
    [Theory]
    [InlineData(1 / 64.0, 4.0, 2, 1)]
    [InlineData(1 / 32.0, 4.0, 2, 2)]
    [InlineData(1 / 16.0, 4.0, 3, 4)]
    [InlineData(1 / 16.0, 4.0, 1, 2)]
    [InlineData(1 / 64.0, 2.5, 2, 2)] // under 3 s of counted play: unchanged
    public void LeavingTheResultAdaptsQualityFromTheCountedPlay(double frameTime, double seconds, int level, int expected)
    {
        using var g = new Game(frameTime);
        g.Scene.m_Lod = level;
        g.Main.SetGameState(GameState.Play);
        // 4 s at 1/64 s is 256 counted frames, and 256 ÷ 4 = 64 per second, which takes level 2
        // down to 1.
        g.Host.RunFor(seconds);
        g.Main.SetGameState(GameState.Result);
        // Entering the result must leave the level alone; the change comes on the way out of it.
        Assert.Equal(level, g.Scene.m_Lod);
        g.Main.SetGameState(GameState.Lobby);
        Assert.Equal(expected, g.Scene.m_Lod);
        // The scene is told only when the level differs, so a row that keeps its level must record
        // no such call.
        Assert.Equal(expected != level, g.Scene.m_Calls.Contains($"SetLOD {expected}"));
    }

    [Fact]
    public void ARaceAbandonedWithoutAResultDoesNotChangeQuality()
    {
        using var g = new Game(1 / 64.0);
        g.Main.SetGameState(GameState.Play);
        g.Host.RunFor(4);
        // Going to Retry skips Result. The same 4 s at 64 frames per second would otherwise have
        // taken level 2 to 1.
        g.Main.SetGameState(GameState.Retry);
        g.Main.SetGameState(GameState.Lobby);
        Assert.Equal(2, g.Scene.m_Lod);
        Assert.DoesNotContain(g.Scene.m_Calls, c => c.StartsWith("SetLOD"));
    }

    [Fact]
    public void SettingTheCurrentStateChangesNothingNotEvenTheTimer()
    {
        using var g = new Game();
        g.Main.SetGameState(GameState.Ready);
        g.Host.RunFrames(30);
        var timer = g.Main.m_StateTimer;
        var hudCalls = g.Hud.m_Calls.Count;
        var sceneCalls = g.Scene.m_Calls.Count;
        var count = g.Main.m_CountDown;
        g.Main.SetGameState(GameState.Ready);
        Assert.Equal(timer, g.Main.m_StateTimer);
        Assert.Equal(count, g.Main.m_CountDown);
        Assert.Equal(hudCalls, g.Hud.m_Calls.Count);
        Assert.Equal(sceneCalls, g.Scene.m_Calls.Count);
        // Half a second has passed in Ready, so the equal timers above are not just two zeros.
        Assert.True(timer > 0.4f);
    }

    [Fact]
    public void PausedPlayCountsNoFramesButTheStateTimerRunsOn()
    {
        using var g = new Game();
        g.Main.SetGameState(GameState.Play);
        g.Host.RunFrames(10);
        Assert.Equal(10, g.Main.m_FrameCount);
        g.Screens.m_Open.Add("PopupPause");
        var before = g.Main.m_StateTimer;
        g.Host.RunFrames(20);
        Assert.Equal(10, g.Main.m_FrameCount);
        // Counted time stops along with counted frames, so the rate worked out from them is that
        // of unpaused play: 10 frames in 10/60 s.
        Assert.Equal(10 / 60f, g.Main.m_FrameTime, 4);
        Assert.Equal(before + 20 / 60f, g.Main.m_StateTimer, 4);
    }

    [Fact]
    public void TheCountdownShowsEachNumberOnceWithItsSoundAndStartsTheRaceOnTheFrameItPassesThreeSeconds()
    {
        using var g = new Game();
        g.Main.SetGameState(GameState.Ready);
        // Ready starts from -1, which is no shown number, so the first frame already counts as a
        // change to 3.
        Assert.Equal(-1, g.Main.m_CountDown);
        var shown = new List<(long Frame, int Count)>();
        var start = g.Host.FrameCount;
        GameState stateAtGo = GameState.Ready;
        while (g.Main.m_State == GameState.Ready)
        {
            var before = g.Main.m_CountDown;
            g.Host.Frame();
            // Only changes are kept, with the frame counted from the start of Ready. At 60 frames
            // per second frame 60 brings the timer to 1 s but not past it, so 2 comes on frame 61.
            if (g.Main.m_CountDown != before) shown.Add((g.Host.FrameCount - start, g.Main.m_CountDown));
            if (g.Main.m_CountDown == 0) stateAtGo = g.Main.m_State;
        }
        // 3 at once, 2 past 1 s, 1 past 2 s, 0 on the frame past 3 s, which is also the first frame of Play.
        Assert.Equal(new (long, int)[] { (1, 3), (61, 2), (121, 1), (181, 0) }, shown);
        Assert.Equal(GameState.Play, stateAtGo);
        Assert.Equal(new[] { "UI_Count_321", "UI_Count_321", "UI_Count_321", "UI_Count_Go" }, g.Sounds);
        Assert.All(g.Host.Runtime.Audio.Plays, p => Assert.True(!p.Loop && p.Replay));
        // Entering Play sends -1 to the race screen as well; it is left out here because it is not
        // a step of the countdown.
        Assert.Equal(new[] { "CountDown 3", "CountDown 2", "CountDown 1", "CountDown 0" },
            g.Hud.m_Calls.Where(c => c.StartsWith("CountDown") && c != "CountDown -1"));
    }

    [Theory]
    [InlineData(new[] { 0.5f, 2.0f }, new[] { 3, 1 })]          // 2 jumped over: no sound for it
    [InlineData(new[] { 0.5f, 0.6f, 2.0f }, new[] { 3, 2, 0 })] // 1 jumped over, then Go
    [InlineData(new[] { 3.5f }, new[] { 0 })]                    // straight to Go
    public void AJumpedCountdownNumberPlaysNoSound(float[] steps, int[] expectedNumbers)
    {
        using var g = new Game();
        g.Main.SetGameState(GameState.Ready);
        // Calling the update directly allows steps longer than a second. In the second row the
        // timer goes 0.5, 1.1, 3.1, which gives 3, 2 and then 0, with no frame on which 1 could
        // show.
        foreach (var dt in steps) g.Main.UpdateGameState(dt);
        var expectedSounds = expectedNumbers.Select(n => n > 0 ? "UI_Count_321" : "UI_Count_Go");
        Assert.Equal(expectedSounds, g.Sounds);
        Assert.Equal(expectedNumbers.Select(n => $"CountDown {n}"), g.Hud.m_Calls.Where(c => c.StartsWith("CountDown") && c != "CountDown -1"));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 360)]
    [InlineData(1f, 180)]
    public void TheCountdownRunsOnScaledTime(float scale, int framesToPlay)
    {
        using var g = new Game();
        g.Host.Runtime.Clock.TimeScale = scale;
        g.Main.SetGameState(GameState.Ready);
        // At half speed the 3 s of countdown take 6 s of frames, 6 · 60 = 360. At scale 0 the
        // timer stands still and the wait runs out.
        var reached = g.Host.RunUntil(() => g.Main.m_State == GameState.Play, 10);
        Assert.Equal(framesToPlay > 0, reached);
        // One frame is taken off for the one that Game ran before the countdown. The range allows
        // one more because the timer has to pass 3 s, not just reach it.
        if (reached) Assert.InRange(g.Host.FrameCount - 1, framesToPlay, framesToPlay + 1);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(0, 2, true)]
    [InlineData(1, 0, false)]
    [InlineData(1, 2, false)]
    [InlineData(0, 3, false)]
    [InlineData(0, -1, false)]
    public void HapticsFollowTheVibrationSetting(int vibration, int type, bool pulse)
    {
        using var g = new Game();
        g.Main.m_Vibration = vibration;
        g.Main.PlayHaptic(type);
        // Vibration setting 0 lets pulses through and 1 stops them. Types outside 0 to 2 give no
        // pulse even at setting 0.
        Assert.Equal(pulse ? new[] { type } : Array.Empty<int>(), g.Host.Runtime.Device.Haptics);
    }

    [Theory]
    [InlineData(GameState.Loading, 2)]
    [InlineData(GameState.Lobby, 2)]
    [InlineData(GameState.Ready, 1)]
    [InlineData(GameState.Play, 1)]
    [InlineData(GameState.Result, 1)]
    [InlineData(GameState.Retry, 1)]
    public void VerticalSyncIsHalvedInMenusAndLoading(GameState state, int vsync)
    {
        using var g = new Game();
        // Setting the current state does nothing, so the lobby is first left for Ready and then
        // entered again. The other states are entered from the lobby.
        g.Main.SetGameState(state == GameState.Lobby ? GameState.Ready : GameState.Lobby);
        g.Main.SetGameState(state);
        Assert.Equal(vsync, g.Host.Runtime.Clock.VSyncCount);
    }

    [Fact]
    public void EnteringReadyRetryAndPlayTellTheCameraAndTheRaceScreenInOrder()
    {
        using var g = new Game();
        // These values differ from the ones Ready sets, so the assertion after it shows a real
        // reset.
        g.Main.m_LeverPosition = 0.7f;
        g.Main.m_BlendLevelPosition = 0.5f;
        g.Main.m_CountDown = 2;
        g.Main.SetGameState(GameState.Ready);
        Assert.Equal((0f, 0f, -1), (g.Main.m_LeverPosition, g.Main.m_BlendLevelPosition, g.Main.m_CountDown));
        Assert.Equal(new[] { "CameraFollow True", "ResetCameraTransform", "ResetCameraTransform" }, g.Scene.m_Calls);
        Assert.Equal(new[] { "State 0", "Speed 0" }, g.Hud.m_Calls);
        // The list is emptied before each change so that the next comparison holds the calls of
        // that change alone.
        g.Hud.m_Calls.Clear();
        g.Main.SetGameState(GameState.Play);
        Assert.Equal(new[] { "CountDown -1", "Timeout -1", "State 1", "Speed 0" }, g.Hud.m_Calls);
        g.Hud.m_Calls.Clear();
        g.Main.m_CountDown = 1;
        g.Main.SetGameState(GameState.Retry);
        Assert.Equal(new[] { "State 2", "Speed 0" }, g.Hud.m_Calls);
        // Retry leaves the countdown number as it was; only Ready puts it back to -1.
        Assert.Equal(1, g.Main.m_CountDown);
    }

    [Fact]
    public void LeavingTheResultClosesItsPopupAndHidesTheFocusMarker()
    {
        using var g = new Game();
        var focus = new SceneObject("Focus");
        g.Main.m_Focus = focus;
        g.Main.SetGameState(GameState.Play);
        g.Main.SetGameState(GameState.Result);
        // Checked before leaving, so that the marker found hidden below was hidden by the change
        // to Retry.
        Assert.True(focus.ActiveSelf);
        g.Screens.m_Open.Add("PopupResult");
        g.Main.SetGameState(GameState.Retry);
        Assert.Contains("Close PopupResult", g.Screens.m_Calls);
        Assert.False(g.Screens.IsActive("PopupResult"));
        Assert.False(focus.ActiveSelf);
    }

    [Theory]
    [InlineData(GameState.Play, "", true)]
    [InlineData(GameState.Play, "PopupResult", false)]
    [InlineData(GameState.Play, "PopupPause", false)]
    [InlineData(GameState.Play, "PopupTutorial", false)]
    [InlineData(GameState.Ready, "", false)]
    [InlineData(GameState.Lobby, "", false)]
    public void LeavingTheAppDuringPlayOpensThePausePopup(GameState state, string open, bool opens)
    {
        using var g = new Game();
        g.Main.SetGameState(state);
        if (open != "") g.Screens.m_Open.Add(open);
        // The frame between the two calls lets the game run once while paused, and the one after
        // the return lets it run again. The popup may open only in Play, and not over a popup that
        // is already open.
        g.Host.Pause(true);
        g.Host.Frame();
        g.Host.Pause(false);
        g.Host.Frame();
        Assert.Equal(opens, g.Screens.m_Calls.Contains("Open PopupPause"));
    }

    [Fact]
    public void TheFirstFrameTakesTheScreenScalesTheInterfaceAndGoesToTheLobbyWithoutALogin()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 900, Height = 1200 });
        var o = new SceneObject("GameMain");
        var scaler = o.AddComponent<CanvasScaler>();
        var panel = new SceneObject("Top").AddComponent<UiRect>();
        // The safe area is set before the controller exists, since the first frame reads it.
        host.Runtime.Display.SafeAreaOverride = new ScreenRect(0, 90, 900, 1000);
        var main = o.AddComponent<GameMain>();
        main.m_CanvasScaler.Add(scaler);
        main.m_IphoneX.Add(panel);
        // Creating the controller changes no state; the move to the lobby waits for the first
        // frame.
        Assert.Equal(GameState.Loading, main.m_State);
        host.Frame();
        Assert.Equal((900, 1200), (GameMain.m_Width, GameMain.m_Height));
        // r = 1200 · 720 div 900 = 960 → (1105 − 960) / (1280 − 960)
        Assert.Equal(145f / 320f, scaler.Match, 5);
        // The safe area's Y of 90 pixels is turned into units of a 720 wide canvas: 90 · 720 / 900
        // = 72, negative to pull the panel's edge inwards. The 110 pixels left at the other end
        // play no part.
        Assert.Equal(new Vector2(0, 90 * -720f / 900), panel.OffsetMax);
        Assert.Equal(GameState.Lobby, main.m_State);
        Assert.Equal(2, host.Runtime.Clock.VSyncCount);
        Assert.Same(main, GameMain.Instance);
        // Read after the first frame, when the setting must have a value although there was no
        // login.
        Assert.True(host.Runtime.RemoteConfig.GetBool("EnableContinueGame"));
    }

    [Fact]
    public void TheTestSceneGoesStraightToPlayOnItsCourse()
    {
        using var host = new HeadlessHost();
        var scene = new SceneObject("Gameplay").AddComponent<RecordingRaceScene>();
        var o = new SceneObject("GameMain");
        // The object is off while the test fields are set, so the controller has them when it is
        // switched on.
        o.SetActive(false);
        var main = o.AddComponent<GameMain>();
        main.m_TestScene = true;
        main.m_TestSceneCourseId = 4;
        o.SetActive(true);
        host.Frame();
        Assert.Equal(GameState.Play, main.m_State);
        // Only the first two calls are fixed, and their order counts: the camera is set for course
        // 4 before that course is loaded.
        Assert.Equal(new[] { "SetTrackCamera 4", "LoadPlay 4 True 0 '' False -1 -1" }, scene.m_Calls.Take(2));
    }

    [Fact]
    public void OnlyTheFirstControllerBecomesTheSharedInstance()
    {
        using var host = new HeadlessHost();
        // No frame runs in this test: the shared instance is taken when the component is added,
        // and the second one leaves it alone.
        var first = new SceneObject("a").AddComponent<GameMain>();
        var second = new SceneObject("b").AddComponent<GameMain>();
        Assert.Same(first, GameMain.Instance);
        Assert.NotSame(second, GameMain.Instance);
    }

    [Fact]
    public void TheTouchRingGrowsAndFadesOnRealTimeEvenWhenTheGameIsPaused()
    {
        using var g = new Game();
        var ring = new SceneObject("Ring");
        ring.SetActive(false);
        var alpha = ring.AddComponent<AlphaGroup>();
        g.Main.m_RoundEffect = ring;
        g.Main.m_RoundEffectAlpha = alpha;
        // Points with Y above 1000 count as interface, so the first touch at 500 misses it and the
        // second at 1100 hits it.
        g.Host.Runtime.Input.UiHitTest = p => p.Y > 1000;
        // Scaled time stands still from here on, so any movement of the ring comes from real time.
        g.Host.Runtime.Clock.TimeScale = 0;

        g.Host.Down(0, 100, 500);
        g.Host.Frame();
        Assert.False(ring.ActiveSelf); // not over the interface: no ring
        g.Host.Up(0, 100, 500);
        g.Host.Frame();

        g.Host.Down(1, 200, 1100);
        g.Host.Frame();
        Assert.True(ring.ActiveSelf);
        Assert.Equal(new Vector3(200, 1100, 0), ring.Transform.Position);
        Assert.Equal(1f, alpha.Alpha);
        // In the lobby the headless clock runs at vertical-sync count 2: 30 frames per second.
        Assert.Equal(2 / 60.0, g.Host.FrameTime, 9);
        g.Host.RunFor(0.5);
        // The ring's life is one second: halfway it has grown from 1 to 1.5 and its alpha has
        // dropped from 1 to 0.5, and at the end it is switched off.
        Assert.Equal(1.5f, ring.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, alpha.Alpha, 3);
        g.Host.RunFor(0.5);
        Assert.False(ring.ActiveSelf);
        Assert.Equal(0f, g.Main.m_RoundEffectTimer);
    }

    [Fact]
    public void TheGoldCounterMovesOnRealTimeWithoutOvershootAndShowsGroupedDigits()
    {
        using var g = new Game();
        var gold = new SceneObject("Gold").AddComponent<Label>();
        var stars = new SceneObject("Stars").AddComponent<Label>();
        g.Main.m_GoldText = gold;
        g.Main.m_StarText = stars;
        // The star label shows the sum over the tracks, 3 + 2 + 1 = 6.
        g.Main.m_TrackStar.AddRange([3, 2, 1]);
        g.Main.m_BlendGold = 1000;
        g.Main.m_TargetGold = 1600;
        g.Main.m_BlendGoldSpeed = 600;
        g.Host.Runtime.Clock.TimeScale = 0;
        g.Host.RunFor(0.5);
        // 600 per second for half a second adds 300 to 1000.
        Assert.Equal(1300f, g.Main.m_BlendGold, 1);
        // The remaining 300 need only half of this second; without a stop at the target the
        // counter would reach 1900.
        g.Host.RunFor(1);
        Assert.Equal(1600f, g.Main.m_BlendGold);
        Assert.Equal("1,600", gold.Text);
        Assert.Equal("6", stars.Text);
    }
}
