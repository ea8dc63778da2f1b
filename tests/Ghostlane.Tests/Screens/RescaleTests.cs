/*
 * Checks the component that lets a camera draw into an image smaller than the screen. Rig supplies
 * a hidden owner with the component, and a separate camera; showing the owner creates the image
 * and hands it to the camera, while hiding or destroying the owner frees it. Sizes come from the
 * static GameMain.m_Width and m_Height times a scale, so the constructor and Dispose set and
 * restore those around each test. One test runs a real race start to see a stored quality choose
 * the reduced image, and the last compares projections with and without it.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class RescaleTests : IDisposable
{
    // The screen size the game took at start; tests on this thread may have left another.
    private readonly int m_KeepWidth = GameMain.m_Width, m_KeepHeight = GameMain.m_Height;

    /// <summary>
    /// xUnit builds a new instance for each test case. Field initialisers run before this body, so
    /// the kept values are those from before the 720 x 1280 set here.
    /// </summary>
    public RescaleTests()
    {
        GameMain.m_Width = 720;
        GameMain.m_Height = 1280;
    }

    /// <summary>
    /// Runs after a failed test too, so a changed size does not leak into later tests.
    /// </summary>
    public void Dispose()
    {
        GameMain.m_Width = m_KeepWidth;
        GameMain.m_Height = m_KeepHeight;
    }

    [Theory]
    [InlineData(1080, 1920, 0.75f, 810, 1440)]
    [InlineData(720, 1280, 0.75f, 540, 960)]
    [InlineData(1081, 1921, 0.5f, 540, 960)]   // whole pixels, cut down
    [InlineData(720, 1280, 1f, 720, 1280)]
    public void TheReducedImageIsTheScaleOfTheScreenInWholePixels(int w, int h, float scale, int tw, int th) =>
        Assert.Equal((tw, th), Rescale.TargetSize(w, h, scale));

    /// <summary>
    /// With software rendering the smaller scale wins: 0.5 against 0.75 gives 360 x 640, and 0.4
    /// against 0.5 gives 288 x 512. A software scale of 0 means none is set; taken as a number it
    /// would win and leave an image without pixels.
    /// </summary>
    [Theory]
    [InlineData(false, 0.75f, 0.5f, 540, 960)]
    [InlineData(true, 0.75f, 0.5f, 360, 640)]    // the processor rasterises: the smaller image
    [InlineData(true, 0.4f, 0.5f, 288, 512)]     // a scene asking for less keeps its own
    [InlineData(true, 0.75f, 0f, 540, 960)]      // no software scale: the scene's
    public void WhereTheProcessorRasterisesTheImageIsDrawnAtTheSoftwareScale(bool software, float scale, float softwareScale, int tw, int th)
    {
        using var host = new HeadlessHost();
        // The renderer and both scales must be in place before the owner is shown, because the
        // image's size is settled at that moment.
        host.Runtime.Renderer = new Ghostlane.Tests.TestSupport.NullGraphicsDevice(software);
        var (owner, rescale, camera) = Rig();
        rescale.m_Scale = scale;
        rescale.m_SoftwareScale = softwareScale;
        owner.SetActive(true);
        Assert.Equal((tw, th), (camera.TargetTexture!.Width, camera.TargetTexture.Height));
    }

    private static (SceneObject Owner, Rescale Rescale, Camera Camera) Rig()
    {
        var camera = new SceneObject("RaceCamera").AddComponent<Camera>();
        var owner = new SceneObject("DownsizeCamera");
        // Hidden before the component is added, so that nothing happens until the camera and any
        // scales are set. The tests choose the moment of showing themselves.
        owner.SetActive(false);
        var r = owner.AddComponent<Rescale>();
        r.m_MainCamera = camera;
        return (owner, r, camera);
    }

    [Fact]
    public void ShownItPointsTheCameraAtItsOwnImageOfTheStartSizeAndHiddenItGivesTheScreenBackAndFreesTheImage()
    {
        using var host = new HeadlessHost();
        // Replaces the constructor's size, so the image must follow the values in force when it is
        // shown. With the component's default scale, 1080 x 0.75 = 810 and 1920 x 0.75 = 1440.
        GameMain.m_Width = 1080;
        GameMain.m_Height = 1920;
        var (owner, rescale, camera) = Rig();
        Assert.Null(camera.TargetTexture);
        owner.SetActive(true);
        var image = camera.TargetTexture;
        Assert.NotNull(image);
        Assert.Same(rescale.m_Texture, image);
        Assert.Equal((810, 1440, 24), (image.Width, image.Height, image.DepthBits));
        // Hiding must undo three things at once, without a frame: the camera's target, the image
        // itself and the component's reference to it.
        owner.SetActive(false);
        Assert.Null(camera.TargetTexture);
        Assert.True(image.Released);
        Assert.Null(rescale.m_Texture);
        // A second showing makes a fresh image rather than drawing into the freed one.
        owner.SetActive(true);
        Assert.NotNull(camera.TargetTexture);
        Assert.NotSame(image, camera.TargetTexture);
        Assert.False(camera.TargetTexture!.Released);
    }

    [Fact]
    public void HidingLeavesATargetSomeoneElseGaveTheCameraMeanwhile()
    {
        using var host = new HeadlessHost();
        var (owner, _, camera) = Rig();
        owner.SetActive(true);
        var other = new RenderTexture(64, 64, 16, TextureFormat.RGBA32, "icon");
        camera.TargetTexture = other;
        owner.SetActive(false);
        // Hiding may clear the camera's target only while that is still the component's own image.
        // Clearing it regardless would take away a target that belongs to someone else, and that
        // one must not be released either.
        Assert.Same(other, camera.TargetTexture);
        Assert.False(other.Released);
    }

    [Fact]
    public void DestroyedWhileShownAsWhenItsCourseUnloadsItStillFreesItsImage()
    {
        using var host = new HeadlessHost();
        var (owner, _, camera) = Rig();
        owner.SetActive(true);
        var image = camera.TargetTexture!;
        Objects.Destroy(owner);
        // The frame lets the destruction take effect before the results are read.
        host.Frame();
        Assert.True(image.Released);
        Assert.Null(camera.TargetTexture);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void AQualityStoredInAnEarlierSessionHoldsForTheFirstRace(int quality, bool reduced)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 4, FrameTime = 1.0 / 60, RethrowHookErrors = true });
        // This static value can outlast another test. Starting from 0 shows that the quality read
        // below came from the stored preference.
        Ghostlane.Tracks.Gameplay.m_GlobalLod = 0;
        // Stored before the scene is built, as a setting left by an earlier session would be.
        Ghostlane.Data.LocalPrefs.SetInt(DesktopOptions.QualityKey, quality);
        var main = MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true, Course = "course_01", AutoDrive = true });
        Objects.FindComponent<Ghostlane.RaceLauncher>()!.m_Continue = false;
        Assert.True(host.RunUntil(() => main.m_State == GameState.Play, 15), "the race never started");
        var gp = Ghostlane.Tracks.Gameplay.Instance!;
        Assert.Equal(quality, gp.GlobalLod);
        // The owner's state and the camera's target must agree: quality 3 switches the reduced
        // image on, quality 2 draws without one.
        Assert.Equal(reduced, gp.m_DownsizeCamera!.ActiveInHierarchy);
        Assert.Equal(reduced, gp.MainCamera!.TargetTexture != null);
    }

    [Fact]
    public void PointsOverTheViewLandOnTheSameWindowPixelsWhileTheCameraDrawsIntoTheReducedImage()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Width = 720, Height = 1280 });
        var (owner, _, camera) = Rig();
        camera.Transform.Position = new Vector3(0, 5, -20);
        camera.Transform.LookAt(Vector3.Zero);
        var points = new[] { Vector3.Zero, new Vector3(3, 1, 4), new Vector3(-6, 0, 10) };
        // ToArray computes the positions now, while the camera has no target. Left lazy, they
        // would be computed after the reduced image is in place, and the comparison would prove
        // nothing.
        var full = points.Select(camera.WorldToScreen).ToArray();
        owner.SetActive(true);
        Assert.NotNull(camera.TargetTexture);
        for (var i = 0; i < points.Length; i++)
        {
            var reduced = camera.WorldToScreen(points[i]);
            // Both results are in window pixels. Measured in the 540-wide image instead, a point
            // at x 360 would come out at 270.
            Assert.Equal(full[i].X, reduced.X, 2);
            Assert.Equal(full[i].Y, reduced.Y, 2);
            // …and back again through the same window pixels.
            var back = camera.ScreenToWorld(reduced);
            Assert.True(Vector3.Distance(points[i], back) < 1e-3f, $"{points[i]} came back as {back}");
        }
    }
}
