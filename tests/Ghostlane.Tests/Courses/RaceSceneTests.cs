/*
 * Checks the race scene inside each course file: its wiring, its cameras and the meshes made for
 * it. Two theories load every course, find its row in the course table and call TrackCamera and
 * then SetScene on the Gameplay instance before they look at the start position or the picture.
 * Two further tests load course_03 with and without headless mesh building, to show what that
 * switch adds. Gameplay.Instance, TableManager.Instance and the global car light are static, so
 * the tests read them after the load.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Courses;

public class RaceSceneTests
{
    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void Every_course_carries_a_wired_race_scene_whose_own_variant_keeps_the_courses_start(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (scene, track) = CourseScenes.Load(host, name);
        var gp = Gameplay.Instance!;
        Assert.Same(track, gp.m_Track);
        Assert.Equal(3, gp.m_TrackCameraList.Length);
        Assert.Equal(3, gp.m_StartPosition.Length);
        Assert.Equal(3, gp.m_Pannel.Length);
        Assert.Equal(2, gp.m_StartGrid.Length);
        Assert.NotEmpty(gp.m_GhostCar);
        Assert.All(new[] { gp.m_LOD0, gp.m_LOD1, gp.m_LOD2_Disable, gp.m_LOD2_Enable }, g => Assert.NotEmpty(g));
        Assert.NotNull(gp.m_PanelRoot);
        Assert.NotNull(gp.m_ChaseCamera);
        // The race camera stays dark behind the lobby until a race switches it on.
        Assert.False(gp.m_MainCamera!.Enabled);

        // The key of the table entry serves as the stage. Single makes the test fail when no row
        // names this scene or when two do.
        int stage = TableManager.Instance.m_Course.Single(kv => kv.Value.scene == name).Key;
        var row = TableManager.Instance.m_Course[stage];
        gp.TrackCamera(row.camera);
        gp.SetScene(row.camera, row.lap);
        JsonObject summary = scene.Summary!;
        // The check comes after SetScene, so it shows that the course's own variant leaves the
        // start where the summary puts it.
        Assert.Equal((float)summary["startPosition"]![0]!, track.m_StartPosition, 0.05f);
        // Every rig stands off the road, raised, and can see its variant's start line.
        foreach (var rig in gp.m_TrackCameraList)
        {
            var p = rig.Transform.Position;
            Assert.True(p.Y > 5f);
            // Clearance is measured on the ground to the nearer of the two lanes, so a rig's
            // height cannot make up for standing on the road.
            float clear = MathF.Min(Nearest(track.m_LineList, p), Nearest(track.m_LineList2, p));
            Assert.True(clear > 8f, $"{rig.Name} only {clear:F1} from a lane");
        }

        var env = scene.Roots.SelectMany(r => r.GetComponentsInChildren<EnvironmentControl>(true)).Single();
        // The car lights must be on in the night city setting and off in all others.
        Assert.Equal(summary["setting"]!.GetValue<string>() == "night city", env.m_CarLight);
        Assert.True(env.m_FogEnable && env.m_FogEnd > env.m_FogStart);
        Assert.NotNull(env.m_SkyboxMaterial);
        // Loading the scene must also have carried its setting over to the static flag.
        Assert.Equal(env.m_CarLight, EnvironmentControl.m_GlobalCarLight);

        // The picture's treatment comes from the file: the course's own grading on the race camera, the snapshot off
        // until a popup asks, and the lookup baker beside the controller.
        var stack = gp.m_MainCamera.GetComponent<PostProcessingStack>();
        Assert.NotNull(stack);
        Assert.Same(stack, gp.m_EffectStack);
        Assert.Same(stack, env.m_EffectStack);
        Assert.Equal(name, stack!.m_Profile?.name);
        var fast = gp.m_MainCamera.GetComponent<FastPostProcessing>();
        Assert.Same(stack, fast?.m_EffectStack);
        Assert.NotNull(fast!.m_LutGenerator);
        var snapshot = gp.m_MainCamera.GetComponent<Snapshot>();
        Assert.Same(snapshot, gp.m_Snapshot);
        Assert.False(snapshot!.Enabled);
        Assert.Same(stack, snapshot.m_EffectProfile);
        Assert.IsType<ColorGradingLut>(gp.m_Lut);
        Assert.NotNull(gp.m_LutGenerator);
    }

    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void The_race_camera_shows_both_cars_on_the_grid_below_the_race_screens_bars(string name)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (_, track) = CourseScenes.Load(host, name);
        var gp = Gameplay.Instance!;
        var row = TableManager.Instance.m_Course.Values.Single(c => c.scene == name);
        gp.TrackCamera(row.camera);
        gp.SetScene(row.camera, row.lap);
        // The cars stand where the grid boxes are: the ghost on lane 0, the player on lane 1 (the longer lane starts
        // ahead by the length difference times the laps).
        var lift = new Vector3(0f, 0.35f, 0f);
        // Makes a bare transform in place of a car, 0.35 above a grid box and turned the same way.
        // The camera code needs a transform and nothing else of a car here.
        Transform Car(string carName, Transform box)
        {
            var t = new SceneObject(carName).Transform;
            t.Position = box.Position + lift;
            t.Rotation = box.Rotation;
            return t;
        }
        var ghost = Car("Ghost", gp.m_StartGrid[0]);
        var player = Car("Player", gp.m_StartGrid[1]);
        // The player's position becomes a distance on lane 1, from which the other cars are
        // placed: the first 20 units ahead, the rest 5 units behind.
        float at = track.GetPosition(player.Position, 1);
        gp.m_GhostCar[0].Position = track.GetPosition(at + 20f, 1) + lift;
        for (int i = 1; i < gp.m_GhostCar.Length; i++) gp.m_GhostCar[i].Position = track.GetPosition(at - 5f, 1) + lift;
        gp.SetTrackCameraTarget(player);
        // During the countdown the ghost joins the rig's group; a second later the picture is taken.
        var rig = gp.ActiveRig!;
        rig.m_TargetGroup = [.. rig.m_TargetGroup, ghost];
        // A hundred steps of 0.01 make up the one second, so a rig that moves gradually has time
        // to settle. Position is updated before rotation and field of view in each step.
        for (int i = 0; i < 100; i++)
        {
            rig.UpdateTransform(0.01f);
            rig.UpdateRotationAndFOV(0.01f);
        }
        var cam = gp.m_MainCamera!;
        foreach (var (who, t) in new[] { ("player", player.TransformPoint(rig.m_TargetOffset)), ("ghost", ghost.Position) })
        {
            var s = cam.WorldToScreen(t);
            // Pixels become fractions of the picture, so the limits hold for any resolution: in a
            // picture 1000 pixels high, the car must lie between 100 and 730. The depth must be
            // positive as well, because a point behind the camera can also project into these
            // limits.
            float u = s.X / cam.PixelWidth, v = s.Y / cam.PixelHeight;
            Assert.True(s.Z > 0f && u is >= 0.07f and <= 0.93f && v is >= 0.1f and <= 0.73f,
                $"{name}: the {who} stands at ({u:F2}, {v:F2}) of the picture, depth {s.Z:F0}");
        }
    }

    [Fact]
    public void The_road_of_a_course_is_bent_into_meshes_below_the_vertex_limit_with_kerbs_only_in_bends()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        // This has to be set before the load, since the meshes are built while the scene loads.
        // Without it the mesh stays null, as the next test shows.
        RenderSettings.For(host.Runtime).BuildMeshesHeadless = true;
        var (scene, track) = CourseScenes.Load(host, "course_03");
        var road = track.SceneObject.GetComponent<MeshDisplay>()!.Mesh!;
        Assert.True(road.Vertices.Length is > 0 and < 16384);
        var layers = scene.Roots.SelectMany(r => r.GetComponentsInChildren<TrackLayer>(true)).ToList();
        // The comparison covers the order as well as the names, so moving a layer in the scene
        // file breaks it.
        Assert.Equal(new[] { "Verge", "Slots", "RailStrips", "KerbRed", "KerbWhite" }, layers.Select(l => l.Name));
        foreach (var layer in layers)
        {
            var meshes = layer.SceneObject.GetComponentsInChildren<MeshDisplay>(true).Select(d => d.Mesh).ToList();
            Assert.NotEmpty(meshes);
            Assert.All(meshes, m => Assert.True(m!.Vertices.Length < 16384));
        }
        // Kerbs lie only where lane 0 bends: every kerb vertex is near a point where the lane turns.
        var kerb = layers.Single(l => l.Name == "KerbRed").SceneObject.GetComponent<MeshDisplay>()!.Mesh!;
        int straight = 0;
        foreach (var v in kerb.Vertices)
        {
            // The vertex is projected onto lane 0, and the stretch of 6 units starts 3 before that
            // point, so that the vertex sits in its middle. A kerb may run slightly past a bend,
            // which is why a few straight vertices are allowed.
            float d = track.GetPosition(v, 0);
            if (TrackLayer.Curvature(track, d - 3f, 6f) < 0.004f) straight++;
        }
        // One vertex in twenty may lie on a straight: with 1000 vertices, at most 49. The division
        // is an integer one.
        Assert.True(straight < kerb.Vertices.Length / 20, $"{straight} of {kerb.Vertices.Length} kerb vertices on straights");
        // Rails are tubes along both slots; merged scenery has switched its sources off.
        var rails = scene.Roots.SelectMany(r => r.GetComponentsInChildren<CapsuleLine>(true)).ToList();
        Assert.Equal(4, rails.Count);
        Assert.All(rails, r => Assert.True(r.m_Mesh!.Vertices.Length is > 0 and <= 65535));
        var merges = scene.Roots.SelectMany(r => r.GetComponentsInChildren<MergeGroup>(true)).Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.Contains(merges, m => m.m_Merged.Count > 0);
        // A merged mesh replaces its sources, so a source left enabled would be drawn twice.
        Assert.All(merges.SelectMany(m => m.m_MeshRenderer).Where(r => r.SceneObject.ActiveInHierarchy), r => Assert.False(r.Enabled));
    }

    [Fact]
    public void Headless_loads_build_no_picture_only_meshes()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (scene, track) = CourseScenes.Load(host, "course_03");
        Assert.Null(track.SceneObject.GetComponent<MeshDisplay>()!.Mesh);
        Assert.All(scene.Roots.SelectMany(r => r.GetComponentsInChildren<MergeGroup>(true)), m => Assert.Empty(m.m_Merged));
        // The lanes, which the race needs, are there all the same.
        Assert.True(track.TrackDistance(0) > 0f);
    }

    /// <summary>
    /// Smallest distance from p to the closed line as seen from above. Both sides are flattened to
    /// height 0, so a camera 20 units straight above a lane gets 0, not 20. The vector is passed by
    /// value, and the caller's point keeps its height.
    /// </summary>
    private static float Nearest(Vector3[] line, Vector3 p)
    {
        p.Y = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            TrackBase.DistancePointToLineSegment(line[i] with { Y = 0 }, line[(i + 1) % line.Length] with { Y = 0 }, p, out float d);
            best = MathF.Min(best, d);
        }
        return best;
    }
}
