/*
 * Checks Gameplay's five quality levels, the shadow range fitted to a camera's view, and the
 * merging of meshes into batches. The level tests build a controller with Scene and count lookup
 * textures through CountingBaker; the shadow tests aim a camera with Looking. The level and the
 * render settings live outside the controller, so a test sets the level it needs before it reads
 * them. MergeGroup is tested both as a plan on plain numbers and as real merged objects.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class QualityTests
{
    /// <summary>
    /// Has no behaviour of its own; only its Enabled flag is read, to see whether post effects are
    /// on.
    /// </summary>
    private sealed class Effects : Behaviour { }

    /// <summary>Counts bakes and frees so the lowest level's lookup texture can be followed.</summary>
    private sealed class CountingBaker : ILutBaker
    {
        /// <summary>
        /// Holds textures baked and not yet freed, so its count shows one kept too long or freed
        /// too early.
        /// </summary>
        public readonly List<object> Live = new();
        public int Baked;
        public (object Texture, int Width, int Height)? Bake(Behaviour? effectStack, Material? generator)
        {
            // A fresh object for each bake lets tests tell two textures apart by reference.
            var t = new object();
            Live.Add(t);
            Baked++;
            return (t, 1024, 32);
        }
        public void Destroy(object texture) => Live.Remove(texture);
    }

    private static Gameplay Scene(out CountingBaker baker)
    {
        var o = new SceneObject("Gameplay");
        var gp = o.AddComponent<Gameplay>();
        gp.m_LOD0 = [new SceneObject("Lod0")];
        gp.m_LOD1 = [new SceneObject("Lod1")];
        gp.m_LOD2_Disable = [new SceneObject("Lod2Off")];
        gp.m_LOD2_Enable = [new SceneObject("Lod2On")];
        gp.m_DownsizeCamera = new SceneObject("Downsize");
        // Off as the course ships it, so its reduced view starts when a level switches it on.
        gp.m_DownsizeCamera.SetActive(false);
        gp.m_DownsizeCamera.AddComponent<Ghostlane.UI.Rescale>().m_MainCamera = new SceneObject("RaceCamera").AddComponent<Camera>();
        gp.m_EffectStack = new SceneObject("Post").AddComponent<Effects>();
        gp.m_Lut = baker = new CountingBaker();
        return gp;
    }

    [Theory]
    // level, LOD0, LOD1, LOD2_Disable, LOD2_Enable, post effects, hard shadows, baked lookup, reduced camera
    [InlineData(0, true, false, true, false, true, true, false, false)]
    [InlineData(1, false, true, true, false, true, true, false, false)]
    [InlineData(2, false, true, false, true, true, true, false, false)]
    [InlineData(3, false, true, false, true, true, false, false, true)]
    [InlineData(4, false, true, false, true, false, false, true, true)]
    public void Each_level_switches_its_groups_effects_shadows_and_resolution(int lv, bool lod0, bool lod1, bool lod2Off, bool lod2On, bool post, bool shadows, bool baked, bool reduced)
    {
        using var host = new HeadlessHost();
        var gp = Scene(out _);
        gp.SetLOD(lv);
        var settings = RenderSettings.Current;
        // m_GlobalLod is static, so it holds the level for the whole process, not for this
        // controller.
        Assert.Equal(lv, Gameplay.m_GlobalLod);
        Assert.Equal(lod0, gp.m_LOD0[0].ActiveSelf);
        Assert.Equal(lod1, gp.m_LOD1[0].ActiveSelf);
        Assert.Equal(lod2Off, gp.m_LOD2_Disable[0].ActiveSelf);
        Assert.Equal(lod2On, gp.m_LOD2_Enable[0].ActiveSelf);
        Assert.Equal(post, gp.m_EffectStack!.Enabled);
        Assert.Equal(shadows ? ShadowMode.Hard : ShadowMode.None, settings.Shadows);
        // Set only at level 4, where post effects are off and the baked lookup is used instead.
        Assert.Equal(baked, settings.IsGlobalKeywordEnabled("_COLORGRADING"));
        Assert.Equal(reduced, gp.m_DownsizeCamera!.ActiveSelf);
        // The reduced levels route the race camera through a three-quarter image, nothing else.
        var raceCamera = gp.m_DownsizeCamera.GetComponent<Ghostlane.UI.Rescale>()!.m_MainCamera!;
        // A target texture on the race camera means that it draws into an image instead of
        // straight to the screen.
        Assert.Equal(reduced, raceCamera.TargetTexture != null);
        Assert.Equal(1f, settings.ResolutionScale);
        gp.SetLOD(0);
        Assert.False(settings.IsGlobalKeywordEnabled("_COLORGRADING"));
    }

    [Fact]
    public void Level_4_twice_frees_the_first_lookup_and_bakes_a_new_one_and_leaving_frees_the_last()
    {
        using var host = new HeadlessHost();
        var gp = Scene(out var baker);
        gp.SetLOD(4);
        var first = gp.m_BakedLut;
        gp.SetLOD(4);
        Assert.Equal(2, baker.Baked);
        Assert.Single(baker.Live);
        Assert.NotSame(first, gp.m_BakedLut);
        var settings = RenderSettings.Current;
        Assert.Same(gp.m_BakedLut, settings.GetGlobalTexture("_UserLut"));
        // One over the width, one over the height, and the height minus one: 1/1024, 1/32 and 31
        // for the baker's 1024 by 32 texture.
        Assert.Equal(new Vector4(1f / 1024, 1f / 32, 31, 0), settings.GetGlobalVector("_UserLut_Params"));
        // Lower levels keep the texture until the scene controller goes.
        gp.SetLOD(2);
        Assert.Single(baker.Live);
        // Deactivating the object stands for leaving the scene; it has to free the texture as well
        // as leave the keyword off.
        gp.SceneObject.SetActive(false);
        Assert.Empty(baker.Live);
        Assert.False(settings.IsGlobalKeywordEnabled("_COLORGRADING"));
    }

    [Fact]
    public void The_level_outlives_the_scene_and_out_of_range_levels_are_clamped()
    {
        using var host = new HeadlessHost();
        Scene(out _).SetLOD(9);
        Assert.Equal(4, Gameplay.m_GlobalLod);
        var next = Scene(out _);
        // The new controller has had no SetLOD call, so 4 comes from the static field.
        Assert.Equal(4, next.GlobalLod);
        next.SetLOD(-3);
        Assert.Equal(0, Gameplay.m_GlobalLod);
    }

    /// <summary>A camera at height <paramref name="height"/> pitched down by <paramref name="pitch"/> degrees.</summary>
    private static Camera Looking(float height, float pitch, float fov = 40f)
    {
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = new Vector3(0, height, 0);
        // A positive pitch looks down; 90 is straight down.
        cam.Transform.Rotation = EulerMath.FromEuler(pitch, 0, 0);
        return cam;
    }

    [Fact]
    public void The_shadow_range_follows_the_deepest_corner_and_environment_rounds_up_to_20()
    {
        using var host = new HeadlessHost();
        // Straight down: every corner ray meets the ground at depth = height.
        var cam = Looking(37.5f, 90f);
        Assert.Equal(37.5f, CornerDepth(cam), 3);
        // Depth 37.5 plus the margin of 20 is 57.5, rounded up to the next multiple of 20: 60.
        Assert.Equal(60f, EnvironmentControl.FitShadowRange(cam, 0f, 500f, 20f, round: true));
        Assert.Equal(57.5f, EnvironmentControl.FitShadowRange(cam, 0f, 300f, 20f, round: false), 3);
        // Never past the upper bound.
        Assert.Equal(40f, EnvironmentControl.FitShadowRange(cam, 0f, 40f, 20f, round: false));
        // A ground plane raised with the track shortens the rays.
        Assert.Equal(40f, EnvironmentControl.FitShadowRange(cam, 17.5f, 500f, 20f, round: true));
    }

    [Fact]
    public void A_camera_that_sees_sky_in_a_corner_gets_the_whole_shadow_distance()
    {
        using var host = new HeadlessHost();
        // A pitch of 5 degrees is well under half the view angle of 40, so the top corner rays
        // rise above the horizon and never meet the ground.
        var cam = Looking(10f, 5f);
        Assert.Equal(500f, EnvironmentControl.FitShadowRange(cam, 0f, 500f, 20f, round: true));
        var s = new SceneObject("Shadows").AddComponent<ShadowDistance>();
        s.m_Camera = cam;
        // Called by hand, so no frame has to run; the result is this component's own bound of 300.
        s.OnLateFrame();
        Assert.Equal(300f, RenderSettings.Current.ShadowDistance);
    }

    private static float CornerDepth(Camera cam)
    {
        var (o, d) = cam.ViewportRay(1, 1);
        // Solves o.Y + t * d.Y = 0 for the ground at height 0, so the ray must not be level.
        float t = -o.Y / d.Y;
        // Depth is measured along the view direction, not along the slanted corner ray.
        return Vector3.Dot(o + d * t - cam.Transform.Position, cam.Transform.Forward);
    }

    [Fact]
    public void Groups_1_1_0_1_2_2_0_3_merge_renderers_0_1_3_and_4_5_and_leave_7_alone()
    {
        // The first list gives each renderer's group, the second its vertex count. Group 0 is not
        // merged, and group 3 has one member, so neither makes a batch; members need not be
        // adjacent.
        var batches = MergeGroup.Plan([1, 1, 0, 1, 2, 2, 0, 3], [10, 10, 10, 10, 10, 10, 10, 10]);
        Assert.Equal(2, batches.Count);
        Assert.Equal(new[] { 0, 1, 3 }, batches[0]);
        Assert.Equal(new[] { 4, 5 }, batches[1]);
    }

    [Fact]
    public void A_batch_closes_once_it_holds_more_than_32768_vertices()
    {
        // 20000 + 13000 = 33000 passes the limit, so renderer 1 still joins and then the batch
        // closes; 5000 + 1000 + 1000 = 7000 fits in the second.
        var batches = MergeGroup.Plan([1, 1, 1, 1, 1], [20000, 13000, 5000, 1000, 1000]);
        Assert.Equal(new[] { 0, 1 }, batches[0]);
        Assert.Equal(new[] { 2, 3, 4 }, batches[1]);
    }

    [Fact]
    public void Merging_builds_one_mesh_per_material_in_world_place_and_switches_the_sources_off()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Scenery");
        // Merging runs when root becomes active, so the arrays and the headless mesh setting must
        // be in place first.
        root.SetActive(false);
        root.Transform.Position = new Vector3(100, 0, 0);
        var red = new Material("red");
        var blue = new Material("blue");
        var box = Mesh.Box(Vector3.One);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Box" + i) { Layer = 5 };
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = new Vector3(i * 3, 0, 0);
            o.AddComponent<MeshDisplay>().Mesh = box;
            var r = o.AddComponent<MeshRenderer>();
            // Box 1 is blue and boxes 0 and 2 are red, which gives two merged objects.
            r.SharedMaterials.Add(i == 1 ? blue : red);
            r.CastShadows = false;
            renderers.Add(r);
        }
        var merge = root.AddComponent<MergeGroup>();
        merge.m_MeshRenderer = renderers.ToArray();
        merge.m_Group = [1, 1, 1];
        RenderSettings.For(host.Runtime).BuildMeshesHeadless = true;
        root.SetActive(true);
        Assert.Equal(2, merge.m_Merged.Count);
        Assert.All(merge.m_Merged, o => Assert.Equal("Combine#3", o.Name));
        Assert.All(merge.m_Merged, o => Assert.Equal(5, o.Layer));
        Assert.All(renderers, r => Assert.False(r.Enabled));
        var redPart = merge.m_Merged.Single(o => o.GetComponent<MeshRenderer>()!.SharedMaterials[0] == red);
        var mesh = redPart.GetComponent<MeshDisplay>()!.Mesh!;
        Assert.Equal(2 * box.Vertices.Length, mesh.Vertices.Length);
        Assert.False(redPart.GetComponent<MeshRenderer>()!.CastShadows);
        // In the merged object's frame the second red box (6 units along) keeps its place.
        var world = mesh.Vertices.Select(v => redPart.Transform.TransformPoint(v)).ToArray();
        // The red boxes are centred at x = 100 and 106 with half a unit to each side, so they span
        // 99.5 to 106.5.
        Assert.Equal(106.5f, world.Max(v => v.X), 3);
        Assert.Equal(99.5f, world.Min(v => v.X), 3);
    }
}
