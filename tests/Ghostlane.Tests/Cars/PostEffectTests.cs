/*
 * Checks the picture effects without a screen: the frozen snapshot, its pan and zoom, the grading
 * profiles with their curves, and the baked colour lookup. The snapshot test walks one component
 * through on, off and on again, and each step relies on the state the previous one left on the
 * camera and the effect stack. The other tests call the effect code directly, and just the lookup
 * test needs a host as well.
 */
using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class PostEffectTests
{
    [Fact]
    public void ASnapshotSwitchedOffAndOnAgainCapturesAFreshFrameAndRestoresTheCamera()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameRuntime.Current = host.Runtime;
        var o = new SceneObject("Race Camera");
        var cam = o.AddComponent<Camera>();
        // A mixed bit pattern shows that the camera gets its own mask back, not merely some value
        // other than 0.
        cam.CullingMask = 0b1011;
        var stack = o.AddComponent<PostProcessingStack>();
        var snap = o.AddComponent<Snapshot>();
        // The component is switched off before its first frame, so that switching it on below is a
        // real change of state.
        snap.Enabled = false;
        var frame = new RenderTexture(64, 32);
        var output = new RenderTexture(64, 32);

        snap.Enabled = true;
        snap.OnRenderImage(frame, output);
        var first = snap.m_SnapshotTexure;
        Assert.NotNull(first);
        Assert.Equal((64, 32), (first!.Width, first.Height));
        Assert.Equal(0, cam.CullingMask);
        Assert.False(stack.Enabled);
        // Later frames keep the capture.
        snap.OnRenderImage(frame, output);
        Assert.Same(first, snap.m_SnapshotTexure);

        snap.Enabled = false;
        Assert.True(first.Released);
        Assert.Null(snap.m_SnapshotTexure);
        Assert.Equal(0b1011, cam.CullingMask);
        Assert.True(stack.Enabled);

        snap.Enabled = true;
        snap.OnRenderImage(frame, output);
        Assert.NotNull(snap.m_SnapshotTexure);
        Assert.NotSame(first, snap.m_SnapshotTexure);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(17.5)]
    [InlineData(250.0)]
    [InlineData(4000.0)]
    public void ThePanAndZoomShowsBetweenEightyTwoAndNinetyOnePercentAndStaysInsideTheFrame(double t)
    {
        var (s, ox, oy) = Snapshot.PanZoom(t);
        Assert.InRange(s, 0.82f, 0.91f);
        // A window of size s can shift by at most 1 - s before it leaves the frame: at s = 0.85
        // the offset may reach 0.15. The 1e-6 absorbs float rounding.
        Assert.InRange(ox, 0f, 1f - s + 1e-6f);
        Assert.InRange(oy, 0f, 1f - s + 1e-6f);
    }

    [Fact]
    public void EveryCourseHasAGradingProfileThatReadsAndStaysMild()
    {
        foreach (var course in Enumerable.Range(1, 16).Select(i => $"course_{i:00}"))
        {
            var p = PostProcessingProfile.Load(course);
            Assert.True(p != null, $"no grading profile for {course}");
            var g = p!.colorGrading;
            Assert.InRange(g.saturation, 0.8f, 1.3f);
            Assert.InRange(g.contrast, 0.9f, 1.2f);
            Assert.InRange(MathF.Abs(g.temperature), 0f, 20f);
            Assert.True(g.hueVsHue.Loop && g.hueVsSat.Loop, "hue curves wrap around");
        }
        // A name that climbs out of the profile folder must give null, not an attempt to read
        // another file as a profile.
        Assert.Null(PostProcessingProfile.Load("../GameData"));
    }

    [Fact]
    public void CurvesWithoutKeysAreNeutralAndLoopingCurvesWrap()
    {
        Assert.Equal(0.3f, GradingCurve.Identity().Evaluate(0.3f), 5);
        Assert.Equal(0.5f, GradingCurve.Flat().Evaluate(0.8f), 5);
        // Position 0.0 counts as 1.0 on the stretch from 0.8 to 1.2, so the value is midway
        // between 0.4 and 0.6. Position 0.5 is midway between the two keys inside the range and
        // gives 0.5 too.
        var hue = new GradingCurve { keys = [[0.2f, 0.6f], [0.8f, 0.4f]], Loop = true };
        // Halfway from the last key (0.8) round to the first (0.2 + 1).
        Assert.Equal(0.5f, hue.Evaluate(0.0f), 4);
        Assert.Equal(0.5f, hue.Evaluate(0.5f), 4);
    }

    [Fact]
    public void HeadlessTheLookupStillComesBackAtItsSizeForTheQualityLevel()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameRuntime.Current = host.Runtime;
        var o = new SceneObject("cam");
        var stack = o.AddComponent<PostProcessingStack>();
        stack.Profile = "course_05";
        var baked = new ColorGradingLut().Bake(stack, null);
        Assert.NotNull(baked);
        Assert.Equal((1024, 32), (baked!.Value.Width, baked.Value.Height));
    }
}
