/*
 * Runs whole offline races as the program builds them, with the auto driver at the lever, and
 * looks at the outcome: a finish, a rail departure, car effects, head lamps and the ghost. Start
 * builds the main scene and runs it until the countdown begins, and the tests go on from there
 * with RunUntil and RunFor. The launcher moves on to the next course by itself once the result has
 * been up for m_ResultSeconds, so whatever is checked on a finished race has to be checked before
 * then. Start hands the host over, and each test disposes it.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Race;

public class LaunchedRaceTests
{
    private static (HeadlessHost Host, GameMain Main, Ghostlane.RaceLauncher Race) Start(string course, float? grip = null, Action<GameMain>? before = null)
    {
        // The fixed seed and frame time make runs repeatable, and errors thrown in hooks come out
        // in the test.
        var host = new HeadlessHost(new HeadlessOptions { Seed = 3, FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true, Course = course, AutoDrive = true, AutoDriveGrip = grip });
        // Called after the scene is built but before any frame, so a change such as other replay
        // data is in place when the race is launched.
        before?.Invoke(main);
        var race = Objects.FindComponent<Ghostlane.RaceLauncher>()!;
        Assert.True(host.RunUntil(() => main.m_State == GameState.Ready, 10), "the race never reached its countdown");
        return (host, main, race);
    }

    [Theory]
    [InlineData("course_01")]
    [InlineData("course_03")]
    [InlineData("course_13")]
    public void TheAutoDriverFinishesTheLaunchedRaceWithinTheLimitAndTheNextCourseFollows(string course)
    {
        var (host, main, race) = Start(course);
        using var _ = host;
        var player = main.m_Car!;
        Assert.Equal(GameMain.PlayerLane, player.TrackIndex);
        Assert.Equal("PlayerCar", player.SceneObject.Name);
        float limit = main.m_LimitTime;
        int laps = player.m_MaxLap;
        Assert.True(limit > 0 && laps > 0, "the course row gives laps and a time limit");

        // The wait starts at the countdown, which takes about 3 s before the race clock matters;
        // the extra 10 s cover it. The range check below holds the race time itself to the limit.
        Assert.True(host.RunUntil(() => main.m_LastResult != null, limit + 10), "no result within the time limit");
        var (type, time) = (main.m_LastRaceEnd, main.m_LastResult.time);
        Assert.Equal(0, type);
        Assert.InRange(time, 10f, limit);
        Assert.Equal(laps, player.CurrentLap());
        Assert.Equal(GameState.Result, main.m_State);
        Assert.Equal(0, main.m_GameResultType);

        // A few seconds later the next course in stage order is raced with fresh cars.
        int stage = Ghostlane.RaceLauncher.StageOf(course);
        // A stage is the index of a course in the table, so the next race is the row after it.
        string next = main.GetCourse(stage + 1)!.scene;
        Assert.NotEqual(course, next);
        // Ready alone is not enough, so the selected track must be the next one too.
        Assert.True(host.RunUntil(() => main.m_State == GameState.Ready && main.m_SelectTrackId == stage + 1, race.m_ResultSeconds + 8), "the next race did not start");
        Assert.False(Objects.Exists(player), "the last race's car went with its course");
        Assert.True(Objects.Exists(main.m_Car));
        Assert.Contains(host.Runtime.Scenes.Beside, s => s.Name == next);
        Assert.Equal(2, race.m_Races);
    }

    [Fact]
    public void TooMuchLeverThrowsTheCarOffAndTheCameraFollowsItsBodyUnderPhysics()
    {
        // This grip makes the auto driver ask for far more speed than the rail holds; the
        // departure shows as end type 2.
        var (host, main, race) = Start("course_03", grip: 5000f);
        using var _ = host;
        var car = main.m_Car!;
        Assert.True(host.RunUntil(() => main.m_LastResult != null, 30));
        Assert.Equal(2, main.m_LastRaceEnd);
        Assert.True(car.IsBrakeaway());
        var body = car.m_RigidBody!;
        // Kept from the moment of the result, to measure how far the body travels afterwards.
        var left = body.Transform.Position;
        // Within the seconds the result stays up (then the next course loads).
        host.RunFor(race.m_ResultSeconds - 0.2);
        var now = body.Transform.Position;
        Assert.True(float.IsFinite(now.X) && float.IsFinite(now.Y) && float.IsFinite(now.Z), $"body at {now}");
        Assert.True(Vector3.Distance(left, now) > 1f, "the loose body did not move under physics");
        Assert.InRange(now.Y, -0.5f, 12f);
        // The car's model rides on the body, so it is drawn where the physics put it.
        var model = body.Transform.Find(Ghostlane.Data.TableManager.Instance.GetCar(main.m_CurrentCar)!.carobject)!;
        // The model must stand where its local position puts it on the body; if it stopped
        // following, the body would move without the drawn car.
        Assert.True(Vector3.Distance(model.Position, body.Transform.TransformPoint(model.LocalPosition)) < 1e-3f);
        Assert.True(Vector3.Distance(model.Position, now) < 2f, $"model at {model.Position}, body at {now}");
        // The race camera keeps the flying body in its picture, not the rail where the car left it.
        var cam = main.Gameplay!.MainCamera!;
        var seen = cam.WorldToScreen(now);
        // Z above 0 means in front of the camera; X and Y must then fall within the picture.
        Assert.True(seen.Z > 0 && seen.X >= 0 && seen.X <= cam.PixelWidth && seen.Y >= 0 && seen.Y <= cam.PixelHeight, $"body at {now} is at {seen} on screen");
    }

    [Fact]
    public void ACarPushedToItsLimitSmokesAndGlowsBeforeItLeavesTheRail()
    {
        // A far lower grip than in the departure test above, yet still too much for the rail, so
        // the car skids and lights up before it leaves.
        var (host, main, race) = Start("course_03", grip: 700f);
        using var _ = host;
        var car = main.m_Car!;
        var effects = car.SceneObject.GetComponent<CarBodyEffects>()!;
        var chassis = car.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Chassis");
        var paint = chassis.DrawMaterial!.Color;
        int puffs = 0;
        bool glowed = false, skidded = false;
        // At most 1800 frames, 30 s at 60 per second, and it stops at the result.
        for (int f = 0; f < 60 * 30 && main.m_LastResult == null; f++)
        {
            host.Frame();
            skidded |= car.m_SkidEffectOn;
            // Smoke, glow and skid come and go, so each frame is sampled: the flags stay set once
            // seen and the puffs keep their highest count.
            puffs = Math.Max(puffs, effects.LivePuffs);
            var lit = chassis.DrawMaterial!;
            glowed |= lit.IsKeywordEnabled("_EMISSION") && lit.GetColor("_BlendColor").R > 0f;
        }
        Assert.Equal(2, main.m_LastRaceEnd);
        Assert.True(skidded, "the car never skidded on its way off the rail");
        Assert.True(puffs > 3, $"at most {puffs} smoke puffs while skidding");
        Assert.True(glowed, "the body never lit up near the limit");
        // Away from the limit nothing glows or smokes: the next race starts clean.
        Assert.True(host.RunUntil(() => main.m_State == GameState.Ready && !Objects.Exists(car), race.m_ResultSeconds + 8));
        var next = main.m_Car!.SceneObject.GetComponent<CarBodyEffects>()!;
        Assert.Equal(0, next.LivePuffs);
    }

    [Theory]
    [InlineData("course_05", true)]
    [InlineData("course_01", false)]
    public void HeadLampsAreLitOnNightCoursesOnly(string course, bool night)
    {
        var (host, main, race) = Start(course);
        using var _ = host;
        host.Frame();
        var lamps = main.m_Car!.SceneObject.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Lights");
        Assert.Equal(night, ((ICarRace)main).CarLightsOn);
        Assert.Equal(night ? CarBodyEffects.HeadLightOn : CarBodyEffects.HeadLightOff, lamps.DrawMaterial!.Color);
    }

    [Fact]
    public void WithoutABuiltInReplayThereIsNoGhost()
    {
        // An empty set takes the place of the built-in replays, so no run matches the course and
        // the player's car is the only one.
        var (host, main, _) = Start("course_01", before: m => m.m_StoredReplayData = new StoredReplayData());
        using var _h = host;
        Assert.Null(main.m_GhostCar);
        Assert.Single(Objects.FindAll<Car>());
    }

    [Fact]
    public void ABuiltInReplayBecomesATranslucentGhostInLaneZeroThatReplaysItsRun()
    {
        int stage = Ghostlane.RaceLauncher.StageOf("course_01");
        Assert.True(stage >= 0, "course_01 has a course row");
        var row = TableManager.Instance.GetCourse(stage, 0, false)!;
        // A run at 30 units per second from lane position 50, with a bad first sample far behind.
        int n = 120;
        var time = Enumerable.Range(0, n).Select(i => i * 0.1f).ToArray();
        // The samples are 0.1 s apart and so 3 units apart: 50, 53, 56 and on.
        var pos = time.Select(t => 50f + 30f * t).ToArray();
        // This sample lies 93 units behind the next one at 53; the ghost must start from the
        // second sample's value instead.
        pos[0] = -40f;
        var rot = new float[n];
        var set = new StoredReplayData
        {
            replayData = [new StoredReplayData.ReplayData { track = GameMain.TrackToServer(stage), side = 0, version = row.ver, carid = 1, nickname = "Ghosty", playdata = ReplayCodec.EncodeRelayData(pos, time, rot) }],
        };
        var (host, main, _) = Start("course_01", before: m => m.m_StoredReplayData = set);
        using var _h = host;
        var ghost = main.m_GhostCar;
        Assert.NotNull(ghost);
        Assert.Equal(GameMain.GhostLane, ghost!.TrackIndex);
        Assert.True(ghost.m_Ghost);
        Assert.Equal(ghost.m_GhostPosition[1], ghost.m_GhostPosition[0]);
        var paints = ghost.SceneObject.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(paints);
        // The ghost's paint is see-through while the player's stays at full alpha, so the change
        // must not reach materials of the other car.
        Assert.All(paints, r => Assert.True(r.DrawMaterial!.Color.A < 0.6f, "every part of the ghost is see-through"));
        Assert.All(main.m_Car!.SceneObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.Equal(1f, r.DrawMaterial!.Color.A));

        Assert.Equal("Ghosty", ghost.m_Hud?.GetComponent<Ghostlane.UI.UIHud>()?.m_TextNickname?.Text);
        var track = Objects.Find("Track")!.GetComponent<TrackBase>()!;
        // The ghost's run is timed from Play, so the countdown must be over before the 2 s are
        // measured.
        Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 5));
        host.RunFor(2.0);
        // Two seconds into its run the ghost is about 60 units on, where its samples say.
        var expected = track.GetPosition(50f + 30f * ghost.m_GhostTimer, 0) + ghost.m_TrackOffset;
        // The expected place uses the ghost's own timer, not a flat 2 s: 0.1 s off would be 3
        // units at this speed, more than the 0.5 allowed below.
        Assert.InRange(ghost.m_GhostTimer, 1.9f, 2.1f);
        Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 0.5f, $"ghost at {ghost.Transform.Position}, run says {expected}");

        // The lever gauge shows the smoothed lever the auto driver gives the car.
        var gauge = ((Ghostlane.UI.SceneIngame)main.m_SceneIngame!).m_ControllerGauge[main.ControllerType]!;
        Assert.True(main.m_BlendLevelPosition > 0.5f, $"lever {main.m_BlendLevelPosition} on the opening straight");
        Assert.Equal(main.m_BlendLevelPosition, gauge.Fill, 3);
        // Gauge, smoothed lever and the car's lever must agree, so the player sees what the car is
        // given.
        Assert.Equal(main.m_BlendLevelPosition, main.m_Car!.m_Lever, 3);
    }

    [Theory]
    [InlineData("course_01", 0)]
    [InlineData("course_02", 1)]
    [InlineData("nowhere", -1)]
    public void ACourseSceneNamesItsStage(string scene, int stage)
    {
        Assert.Equal(stage, Ghostlane.RaceLauncher.StageOf(scene));
        // Looking the stage up again must give the same scene; an unknown scene has stage -1 and
        // no row to look up.
        if (stage >= 0) Assert.Equal(scene, TableManager.Instance.GetCourse(stage, 0, false)!.scene);
    }
}
