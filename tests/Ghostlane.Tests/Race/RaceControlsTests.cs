using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

/// <summary>The desktop's race controls on an offline launched race: pausing with the window, the restart key, the gap to the ghost, the ghost choice.</summary>
public class RaceControlsTests
{
    static (HeadlessHost Host, GameMain Main) Racing(string course = "course_01", Action<GameMain>? before = null)
    {
        var host = new HeadlessHost(new HeadlessOptions { Seed = 4, FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true, Course = course, AutoDrive = true });
        Objects.FindComponent<Ghostlane.RaceLauncher>()!.m_Continue = false;
        before?.Invoke(main);
        Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 15), "the race never started");
        return (host, main);
    }

    [Fact]
    public void LeavingTheWindowFreezesTheRaceClockExactlyAndComingBackResumesIt()
    {
        var (host, main) = Racing();
        using var _ = host;
        host.RunFor(2.0);
        var car = main.m_Car!;
        float clock = car.m_CurrentTimer, distance = car.m_Distance, ghost = main.m_GhostCar!.m_GhostTimer;
        host.Pause(true);
        host.RunFor(5.0);
        Assert.Equal(0f, Clock.TimeScale);
        Assert.Equal(GameState.Play, main.m_State);
        Assert.Equal(clock, car.m_CurrentTimer);
        Assert.Equal(distance, car.m_Distance);
        Assert.Equal(ghost, main.m_GhostCar.m_GhostTimer);
        host.Pause(false);
        host.Frame();
        // Back in the window the pause popup holds the race until the player resumes it.
        var screens = Ghostlane.UI.SPManager.Instance!;
        Assert.True(screens.IsActive("PopupPause"));
        host.RunFor(1.0);
        Assert.Equal(clock, car.m_CurrentTimer);
        screens.GetScene<Ghostlane.UI.PopupPause>()!.ClickClose();
        host.Frame();
        Assert.Equal(1f, Clock.TimeScale);
        float resumed = car.m_CurrentTimer;
        Assert.InRange(resumed - clock, 0f, 1f / 60f + 1e-4f);
        host.RunFrames(60);
        // One second of frames later the clock has run one second from where it stopped.
        Assert.Equal(resumed + 1f, car.m_CurrentTimer, 3);
    }

    [Fact]
    public void AWindowLeftBehindTheResultDoesNotTouchItsSlowMotion()
    {
        var (host, main) = Racing();
        using var _ = host;
        main.GameResult(1, 0f);
        Assert.Equal(0.5f, Clock.TimeScale);
        host.Pause(true);
        host.Frame();
        host.Pause(false);
        host.Frame();
        Assert.Equal(0.5f, Clock.TimeScale);
    }

    [Theory]
    [InlineData(GameState.Ready)]
    [InlineData(GameState.Play)]
    [InlineData(GameState.Result)]
    public void TheRestartKeyRetriesFromAnyMomentWithoutReloadingTheCourse(GameState at)
    {
        var (host, main) = Racing();
        using var _ = host;
        if (at == GameState.Ready) main.SetGameState(GameState.Ready);
        if (at == GameState.Result) main.GameResult(2, 0f);
        else host.RunFor(1.5);
        Assert.Equal(at, main.m_State);
        var car = main.m_Car;
        var scene = main.RaceTrack!.SceneObject.Scene;
        int loads = host.Runtime.Scenes.Beside.Count;
        host.Runtime.Input.PressRestart();
        Assert.True(host.RunUntil(() => main.m_State == GameState.Retry, 3), "the key did not retry");
        Assert.False(main.IsLoading, "no loading gauge for a loaded course");
        Assert.Same(car, main.m_Car);
        Assert.Same(scene, main.RaceTrack!.SceneObject.Scene);
        Assert.Equal(loads, host.Runtime.Scenes.Beside.Count);
        Assert.Equal(0f, car!.m_CurrentTimer);
        Assert.Equal(1f, Clock.TimeScale);
        Assert.Equal(1, main.m_RetryCount);
        Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 3));
        // Outside a race the key does nothing.
        main.StartRoutine(main.LeaveGame(false, false, false, false));
        Assert.True(host.RunUntil(() => main.m_State == GameState.Lobby, 5));
        Assert.False(main.Restart());
    }

    [Theory]
    // progress, ghost progress table → ghost time
    [InlineData(0f, 0f)]
    [InlineData(15f, 0.15f)]
    [InlineData(30f, 0.2f)]
    [InlineData(35f, 0.45f)]
    [InlineData(60f, 0.5f)]
    public void TheGhostsTimeAtADistanceInterpolatesItsRunAndHoldsItsPaceBeyondTheEnd(float distance, float time)
    {
        float[] progress = [0f, 10f, 20f, 30f, 30f, 40f];
        float[] times = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f];
        // A ghost standing still (30 → 30) is at that distance from the first moment it got there.
        if (distance == 30f) time = 0.3f;
        if (distance == 60f) time = 0.7f;
        Assert.Equal(time, GameMain.GhostTimeAt(progress, times, distance), 4);
    }

    [Theory]
    [InlineData(-0.42f, "\u22120.42 \u25B2")]
    [InlineData(1.5f, "+1.50 \u25BC")]
    [InlineData(0f, "+0.00 \u25BC")]
    public void TheGapReadsWithoutColourBySignAndArrow(float gap, string text) => Assert.Equal(text, GameMain.FormatGhostGap(gap));

    [Fact]
    public void TheGapToTheGhostIsLiveTenTimesASecondAndMatchesTheGhostsRun()
    {
        // A ghost at a steady 20 units a second from lane 0's start.
        var (host, main) = Racing(before: m => m.m_StoredReplayData = SteadyGhost(20f));
        using var _ = host;
        var updates = new List<float>();
        float? last = null;
        for (int f = 0; f < 120; f++)
        {
            host.Frame();
            if (main.m_GhostGap != last && main.m_GhostGap != null) updates.Add(main.m_GhostGap.Value);
            last = main.m_GhostGap;
        }
        Assert.True(updates.Count >= 20, $"{updates.Count} gap updates in two seconds");
        var car = main.m_Car!;
        float progress = car.m_TotalDistance - car.m_Gap;
        float expected = car.m_PlayTimer - progress / 20f;
        // Within one update interval and the sampling of the run.
        Assert.True(MathF.Abs(expected - main.m_GhostGap!.Value) < 0.1f, $"gap {main.m_GhostGap} against {expected}");
        Assert.True(main.m_GhostGap < 0f, "the car is ahead of a ghost at 20 units a second");
        // The race screen shows it with its sign and arrow.
        host.Frame();
        var label = ((Ghostlane.UI.SceneIngame)main.m_SceneIngame!).m_TextGap!;
        Assert.Contains(GameMain.FormatGhostGap(main.m_GhostGap!.Value)[..1], label.Text);
    }

    static StoredReplayData SteadyGhost(float speed)
    {
        int stage = Ghostlane.RaceLauncher.StageOf("course_01");
        var row = TableManager.Instance.GetCourse(stage, 0, false)!;
        var time = Enumerable.Range(0, 900).Select(i => i * 0.1f).ToArray();
        var start = 55f;
        var pos = time.Select(t => start + speed * t).ToArray();
        return new StoredReplayData
        {
            replayData = [new StoredReplayData.ReplayData { track = GameMain.TrackToServer(stage), side = 0, version = row.ver, carid = 6, nickname = "Steady", playdata = ReplayCodec.EncodeRelayData(pos, time, new float[pos.Length]) }],
        };
    }

    [Fact]
    public void TheGhostChoiceIsKeptAndMyBestRaceBecomesMyGhostOnTheOtherLane()
    {
        var (host, main) = Racing();
        using var _ = host;
        Assert.Equal(GhostChoice.NearMyTime, main.GetGhostChoice());
        Assert.True(host.RunUntil(() => main.m_State == GameState.Result, 90));
        Assert.Equal(0, main.m_LastResult!.type);
        var car = main.m_Car!;
        float[] driven = car.m_GhostSavePosition.ToArray();
        // The result popup stores the record once it shows it; the run is the one at the finish.
        Assert.True(host.RunUntil(() => main.GetTrackRecord(main.m_SelectTrackId) > 0f, 5));
        main.SetGhostChoice(GhostChoice.MyBest, true);
        Assert.Equal((int)GhostChoice.MyBest, LocalPrefs.GetInt(GameMain.GhostChoiceKey, 0));
        main.LaunchGame(main.m_SelectTrackId, main.SelectCarId);
        Assert.True(host.RunUntil(() => main.m_State == GameState.Ready, 10));
        var ghost = main.m_GhostCar!;
        Assert.Equal(GameMain.GhostLane, ghost.TrackIndex);
        // The run as it was at the finish (the car recorded on behind the result): the same progress from the ghost lane's own start.
        int n = ghost.m_GhostPosition.Length;
        Assert.InRange(n, driven.Length - 1, driven.Length);
        float start = main.GetStartPosition(GameMain.GhostLane);
        Assert.Equal(start, ghost.m_GhostPosition[0], 3);
        // Within the replay's 1/256 steps.
        Assert.True(MathF.Abs(driven[n / 2] - driven[0] - (ghost.m_GhostPosition[n / 2] - ghost.m_GhostPosition[0])) < 0.5f);
        Assert.Equal(main.m_Nickname, main.m_ReplayData!.nickname);
    }
}
