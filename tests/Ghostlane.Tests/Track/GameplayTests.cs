/*
 * Checks how Gameplay sets up a course: which start marker and camera rig an index picks, where
 * cars, ghost, panels and grid go, and how the distance and car choice helpers count. Scene builds
 * a controller on a circular track with as many markers and rigs as a test asks for, and
 * RecordingCars takes the car maker's place so that requests can be read back as text. Tests that
 * load a car call TrackCamera, then SetScene, then LoadCar, since the last uses the rig and the
 * start that the first two chose.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class GameplayTests
{
    /// <summary>The game controller's side of car making, as calls.</summary>
    private sealed class RecordingCars : IRaceCars
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Must be set before CreateCar runs, as the car is built on it; Scene does so.
        /// </summary>
        public TrackBase? Track;
        public int Laps = 3;
        public void DestroyCar() => Calls.Add("DestroyCar");

        public Car? CreateCar(int carid, bool ai, int maxspeed, int accel, int grip, int brake, int weight, int trackindex, float startposition, bool ghost, string nickname, bool createhud)
        {
            // Invariant formatting keeps the decimal point whatever the machine's culture, because
            // tests compare the whole line.
            Calls.Add(FormattableString.Invariant($"CreateCar {carid} lane {trackindex} at {startposition:F2} hud {createhud}"));
            return RaceFixture.MakeCar(Track!, null, trackindex);
        }

        public void CreateGhostCar(int stageid, int side, float startposition) => Calls.Add(FormattableString.Invariant($"Ghost {stageid} lane {side} at {startposition:F2}"));
        public int GetMaxLap() => Laps;
    }

    /// <summary>A scene controller on a circle of radius 40 with <paramref name="variants"/> start markers and rigs.</summary>
    private static (Gameplay Gameplay, Track Track, RecordingCars Cars) Scene(int variants)
    {
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(40));
        var o = new SceneObject("Gameplay");
        // The object stays inactive while its fields are filled, so hooks that run on activation
        // find the track, cameras and markers in place.
        o.SetActive(false);
        var gp = o.AddComponent<Gameplay>();
        gp.m_Track = track;
        var cam = new SceneObject("RaceCamera").AddComponent<Camera>();
        gp.m_MainCamera = cam;
        var markers = new List<Transform>();
        var rigs = new List<TrackCamera>();
        for (int i = 0; i < variants; i++)
        {
            var m = new SceneObject("Start" + i).Transform;
            // Markers stand at 10, 50 and so on along lane 0, so the start distance shows which
            // marker was used.
            m.Position = track.GetPosition(10f + 40f * i, 0);
            markers.Add(m);
            var rigObject = new SceneObject("Rig" + i);
            var rig = rigObject.AddComponent<TrackCamera>();
            rig.m_MainCamera = cam;
            rigObject.Transform.Position = new Vector3(0, 20, -60 - i);
            rigs.Add(rig);
        }
        gp.m_StartPosition = markers.ToArray();
        gp.m_TrackCameraList = rigs.ToArray();
        gp.m_GhostCar = [new SceneObject("Ahead").Transform];
        var cars = new RecordingCars { Track = track };
        gp.m_Cars = cars;
        o.SetActive(true);
        return (gp, track, cars);
    }

    [Fact]
    public void Camera_index_5_with_two_markers_and_two_rigs_takes_marker_1_and_rig_1()
    {
        using var host = new HeadlessHost();
        var (gp, track, _) = Scene(2);
        // 5 modulo 2 is 1; picking a rig also switches the other one off.
        gp.TrackCamera(5);
        Assert.Same(gp.m_TrackCameraList[1], gp.m_TrackCamera);
        Assert.True(gp.m_TrackCameraList[1].SceneObject.ActiveSelf);
        Assert.False(gp.m_TrackCameraList[0].SceneObject.ActiveSelf);
        gp.SetScene(5, 3);
        // Marker 1 was placed at 10 + 40 = 50. The check allows for rounding because the distance
        // is found back from a position.
        Assert.Equal(50f, track.m_StartPosition, 1);
        // Negative indices wrap the same way.
        gp.TrackCamera(-1);
        Assert.Same(gp.m_TrackCameraList[1], gp.m_TrackCamera);
        gp.HideTrackCamera();
        Assert.All(gp.m_TrackCameraList, r => Assert.False(r.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Without_markers_the_tracks_own_start_stands_and_lane_1_lines_up_beside_it()
    {
        using var host = new HeadlessHost();
        var (gp, track, _) = Scene(0);
        gp.SetScene(0, 3);
        Assert.Equal(55f, track.m_StartPosition);
        // The inner call gives the world point at 55 on lane 0, the outer one the distance on lane
        // 1 beside that point.
        var beside = track.GetPosition(track.GetPosition(55f, 0), 1);
        Assert.Equal(beside - 55f, gp.m_SideTrackOffset, 3);
        Assert.Equal(55f, gp.GetStartPosition(0));
        Assert.Equal(beside, gp.GetStartPosition(1), 3);
    }

    /// <summary>
    /// Only the word side is tested in ghostAt: it selects start + offset, and any other text
    /// selects the start, so 0.00 is not compared as a number.
    /// </summary>
    [Theory]
    [InlineData(1, 1, "0", "0.00")]   // the player on lane 1 beside the start; the ghost on lane 0 at the start
    [InlineData(0, 0, "1", "side")]   // the player on lane 0 at the start; the ghost on lane 1 beside it
    public void The_ghost_takes_the_other_lane_at_its_own_start(int side, int playerLane, string ghostLane, string ghostAt)
    {
        using var host = new HeadlessHost();
        var (gp, track, cars) = Scene(1);
        gp.TrackCamera(0);
        gp.SetScene(0, 3);
        gp.LoadCar(0, side, 6, false, -1, false, "me");
        float start = track.m_StartPosition, offset = gp.m_SideTrackOffset;
        string S(float v) => v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("DestroyCar", cars.Calls[0]);
        Assert.Equal($"CreateCar 6 lane {playerLane} at {S(side == 0 ? start : start + offset)} hud True", cars.Calls[1]);
        Assert.Equal($"Ghost 0 lane {ghostLane} at {(ghostAt == "side" ? S(start + offset) : S(start))}", cars.Calls[2]);
        // The rig follows the new car and keeps the look-ahead point in view.
        Assert.NotNull(gp.m_TrackCamera!.m_Target);
        // One place for the car and one for the single look-ahead point that Scene creates, which
        // comes second.
        Assert.Equal(2, gp.m_TrackCamera.m_TargetGroup.Length);
        Assert.Same(gp.m_GhostCar[0], gp.m_TrackCamera.m_TargetGroup[1]);
    }

    [Fact]
    public void A_tutorial_race_has_no_ghost_and_no_name_tag()
    {
        using var host = new HeadlessHost();
        var (gp, _, cars) = Scene(1);
        gp.TrackCamera(0);
        gp.SetScene(0, 3);
        gp.LoadCar(0, 1, 6, true, -1, false, "me");
        // The two calls are DestroyCar and CreateCar, so no ghost was asked for.
        Assert.Equal(2, cars.Calls.Count);
        Assert.EndsWith("hud False", cars.Calls[1]);
    }

    [Fact]
    public void A_random_car_avoids_the_ghosts_car_for_at_most_four_draws()
    {
        int draws = 0;
        // The draw function keeps returning index 0, the car to avoid, so after four tries the
        // ghost's own car is accepted.
        Assert.Equal(7, Gameplay.PickCar([7], 7, n => { draws++; return 0; }));
        Assert.Equal(4, draws);
        var seq = new Queue<int>([0, 0, 1]);
        // Draws 0, 0, 1 give cars 7, 7, 8; picking stops at 8, and the empty queue shows that all
        // three draws were used.
        Assert.Equal(8, Gameplay.PickCar([7, 8], 7, _ => seq.Dequeue()));
        Assert.Empty(seq);
    }

    [Theory]
    [InlineData(10f, 990f, 20f)]
    [InlineData(990f, 10f, -20f)]
    [InlineData(300f, 100f, 200f)]
    [InlineData(100f, 700f, 400f)]
    [InlineData(500f, 0f, 500f)]
    public void Distance_folds_into_the_shorter_way_round_a_loop_of_1000(float p1, float p2, float expected)
    {
        // The raw gap folds by one lap: 10 - 990 = -980 becomes 20, and 100 - 700 = -600 becomes
        // 400. Exactly half a lap, 500, stays positive.
        Assert.Equal(expected, Gameplay.Distance(p1 - p2, 1000f), 3);
    }

    [Fact]
    public void Flat_distance_is_the_larger_of_x_and_z()
    {
        // The height of 100 is ignored and signs are dropped: the larger of 7 and 3 is 7.
        Assert.Equal(7f, Gameplay.Distance(new Vector3(-7, 100, 3)));
        Assert.Equal(4f, Gameplay.Distance(new Vector3(1, -50, -4)));
    }

    [Fact]
    public void One_lap_panel_shows_at_a_time_and_an_index_outside_hides_them_all()
    {
        using var host = new HeadlessHost();
        var (gp, _, _) = Scene(1);
        gp.m_Pannel = [new SceneObject("P0"), new SceneObject("P1"), new SceneObject("P2")];
        gp.SetPannel(1);
        Assert.Equal(new[] { false, true, false }, gp.m_Pannel.Select(p => p.ActiveSelf));
        gp.SetPannel(-1);
        Assert.All(gp.m_Pannel, p => Assert.False(p.ActiveSelf));
        // 3 is the first index past the end of the three panels.
        gp.SetPannel(3);
        Assert.All(gp.m_Pannel, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void The_panel_root_and_the_grid_go_onto_the_start_line_looking_along_the_lanes()
    {
        using var host = new HeadlessHost();
        var (gp, track, _) = Scene(0);
        gp.m_PanelRoot = new SceneObject("PanelRoot").Transform;
        gp.m_StartGrid = [new SceneObject("Grid0").Transform, new SceneObject("Grid1").Transform];
        gp.SetScene(0, 2);
        float s = track.m_StartPosition;
        Assert.True(Vector3.Distance(gp.m_PanelRoot.Position, track.GetPosition(s + 0.9f, 0)) < 1e-4f);
        // Direction of the lane over the next 0.1 units; a dot product above 0.999 allows less
        // than 3 degrees of error.
        var ahead = Vector3.Normalize(track.GetPosition(s + 1f, 0) - track.GetPosition(s + 0.9f, 0));
        Assert.True(Vector3.Dot(gp.m_PanelRoot.Forward, ahead) > 0.999f);
        Assert.True(Vector3.Distance(gp.m_StartGrid[0].Position, track.GetPosition(s + 0.5f, 0)) < 1e-4f);
        // Lane 1's grid stands where its car starts: the lap length difference times the laps from the line.
        float extra = (track.TrackDistance(1) - track.TrackDistance(0)) * 2;
        Assert.True(Vector3.Distance(gp.m_StartGrid[1].Position, track.GetPosition(extra + gp.m_SideTrackOffset + s + 0.5f, 1)) < 1e-4f);
        Assert.True(gp.m_MainCamera!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_test_scene_marker_sets_the_controllers_flag_and_course()
    {
        using var host = new HeadlessHost();
        var mainObject = new SceneObject("GameMain");
        mainObject.SetActive(false);
        var main = mainObject.AddComponent<GameMain>();
        var (gp, _, _) = Scene(0);
        gp.m_GameMain = main;
        gp.m_Temp = new SceneObject("Temp");
        // Off at first, so the last check proves that StartIndicatorCollect switched it on.
        gp.m_Temp.SetActive(false);
        gp.StartIndicatorCollect(9);
        Assert.True(main.m_TestScene);
        Assert.Equal(9, main.m_TestSceneCourseId);
        Assert.True(gp.m_Temp.ActiveSelf);
    }

    [Fact]
    public void C_switches_to_the_chase_camera_in_a_race_and_the_choice_is_remembered()
    {
        using var host = new HeadlessHost();
        var mainObject = new SceneObject("GameMain");
        mainObject.SetActive(false);
        var main = mainObject.AddComponent<GameMain>();
        // The switch key works only in a race, so the state must be Play before the frame that
        // reads the key.
        main.m_State = GameState.Play;
        var (gp, _, _) = Scene(1);
        gp.m_GameMain = main;
        gp.m_ChaseCamera = gp.m_MainCamera!.SceneObject.AddComponent<ChaseCamera>();
        gp.TrackCamera(0);
        Assert.False(gp.ChaseView);
        Assert.True(gp.m_TrackCamera!.Enabled);
        host.Runtime.Input.PressCameraSwitch();
        host.Frame();
        Assert.True(gp.ChaseView);
        Assert.False(gp.m_TrackCamera.Enabled);
        Assert.True(gp.m_ChaseCamera.Enabled);
        // 1 is the stored value for the chase view, which the controller built next picks up.
        Assert.Equal(1, Ghostlane.Data.LocalPrefs.GetInt(Gameplay.CameraModeKey, 0));
        // The next course scene starts with the player's choice.
        var (next, _, _) = Scene(1);
        Assert.True(next.ChaseView);
        // Outside a race the key does nothing (a text field may want the letter).
        main.m_State = GameState.Lobby;
        host.Runtime.Input.PressCameraSwitch();
        host.Frame();
        // Still true, since the press in the lobby did not toggle it back.
        Assert.True(gp.ChaseView);
    }
}
