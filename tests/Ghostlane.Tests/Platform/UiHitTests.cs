/*
 * Checks that a screen point finds the right interface element, through the static Ui and Input
 * queries, and that the built-in sprites have the right pixels. Each hit test opens a HeadlessHost
 * first and then builds its scene from SceneObjects, which the queries find without being handed
 * them. Box supplies the usual target, a 100-pixel square around Centre, and PerspectiveCamera the
 * view for rectangles in depth. The Ui queries run straight after the scene is built or changed,
 * with no frame in between; the finger test steps frames before it asks Input.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class UiHitTests
{
    private static readonly Vector2 Centre = new(200, 300);

    /// <summary>A 100 × 100 rectangle centred on (x, y), by default (200, 300) in screen pixels, with an image unless none is asked for.</summary>
    private static SceneObject Box(string name, Transform? parent = null, bool image = true, float x = 200, float y = 300)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent);
        // Position is in world space, so a box stays centred on (x, y) whatever its parent: a
        // child of a box at (200, 300) lands on the same spot and not at (400, 600). The
        // draw-order cases need this overlap.
        o.Transform.Position = new Vector3(x, y, 0);
        o.AddComponent<UiRect>().SizeDelta = new Vector2(100, 100);
        if (image) o.AddComponent<Image>();
        return o;
    }

    /// <summary>
    /// Each row names a scene that the switch below builds, with the answer HitAny must give at
    /// (200, 300). The names are keys as well as labels, so a row and its case must be changed
    /// together.
    /// </summary>
    [Theory]
    [InlineData("image", true)]
    [InlineData("image beside the point", false)]
    [InlineData("image with hits off", false)]
    [InlineData("plain rectangle", false)]
    [InlineData("label", false)]
    [InlineData("label with hits on", true)]
    [InlineData("image without a rectangle", false)]
    [InlineData("inactive image", false)]
    [InlineData("image under an inactive parent", false)]
    [InlineData("disabled image", false)]
    [InlineData("disabled rectangle", false)]
    [InlineData("destroyed this frame", false)]
    [InlineData("group letting hits through", false)]
    [InlineData("group letting hits through, two levels up", false)]
    [InlineData("disabled group letting hits through", true)]
    [InlineData("blocking group at alpha 0", true)]
    [InlineData("cover under a blocking group over a plain rectangle", true)]
    [InlineData("on a canvas seen through an orthographic camera", true)]
    [InlineData("on a canvas whose camera looks elsewhere", false)]
    public void HitAnyTakesOnlyLiveTargetsThatNoGroupLetsThrough(string scene, bool hit)
    {
        using var host = new HeadlessHost();
        switch (scene)
        {
            case "image": Box("a"); break;
            // Centred on x = 320 the box spans 270 to 370, so the point at x = 200 falls outside
            // it.
            case "image beside the point": Box("a", x: 320); break;
            case "image with hits off": Box("a").GetComponent<Image>()!.HitTarget = false; break;
            case "plain rectangle": Box("a", image: false); break;
            case "label": Box("a", image: false).AddComponent<Label>().Text = "x"; break;
            case "label with hits on": Box("a", image: false).AddComponent<Label>().HitTarget = true; break;
            case "image without a rectangle":
                // The object sits exactly on the point, so the missing UiRect is the only thing
                // that can keep the image from being hit.
                new SceneObject("a") { Transform = { Position = new Vector3(Centre, 0) } }.AddComponent<Image>();
                break;
            case "inactive image": Box("a").SetActive(false); break;
            case "image under an inactive parent":
                var p = new SceneObject("p");
                Box("a", p.Transform);
                p.SetActive(false);
                break;
            case "disabled image": Box("a").GetComponent<Image>()!.Enabled = false; break;
            case "disabled rectangle": Box("a").GetComponent<UiRect>()!.Enabled = false; break;
            // No frame runs between Destroy and the query, so the object must stop counting at
            // once and not at some later clean-up.
            case "destroyed this frame": Objects.Destroy(Box("a")); break;
            case "group letting hits through":
                Box("a").AddComponent<AlphaGroup>().BlocksHits = false;
                break;
            case "group letting hits through, two levels up":
                // The group sits on the grandparent and the middle object has none, so the search
                // for groups has to climb past a level without one.
                var top = new SceneObject("top");
                top.AddComponent<AlphaGroup>().BlocksHits = false;
                var mid = new SceneObject("mid");
                mid.Transform.SetParent(top.Transform);
                Box("a", mid.Transform);
                break;
            case "disabled group letting hits through":
                // Once disabled, the group's BlocksHits = false must carry no weight, and the
                // image is hit as if the group were absent.
                var g = Box("a").AddComponent<AlphaGroup>();
                g.BlocksHits = false;
                g.Enabled = false;
                break;
            case "blocking group at alpha 0":
                // BlocksHits keeps its default here. An invisible group still takes hits, because
                // alpha plays no part in the test.
                Box("a").AddComponent<AlphaGroup>().Alpha = 0;
                break;
            case "cover under a blocking group over a plain rectangle":
                // The area has no image and cannot be hit itself, so a hit here can only come from
                // the cover, whose group is left at its default of blocking.
                Box("area", image: false);
                var cover = Box("cover");
                cover.GetComponent<UiRect>()!.SizeDelta = new Vector2(2000, 2000);
                cover.AddComponent<AlphaGroup>();
                break;
            case "on a canvas seen through an orthographic camera":
            case "on a canvas whose camera looks elsewhere":
                var camObject = new SceneObject("ui camera");
                camObject.Transform.Position = new Vector3(0, 0, -10);
                var cam = camObject.AddComponent<Camera>();
                cam.Orthographic = true;
                cam.OrthographicSize = 6.4f; // 1280 pixels over 12.8 units: 100 pixels a unit
                // The screen is 7.2 units wide, so the moved camera sees x from 46.4 to 53.6 and
                // the point falls on x = 48.4, far from the item at -1.6.
                if (scene.EndsWith("elsewhere")) camObject.Transform.Position = new Vector3(50, 0, -10);
                var canvasObject = new SceneObject("canvas");
                canvasObject.AddComponent<Canvas>().Camera = cam;
                // Screen (200, 300) is 160 px left of and 340 px below the centre: (-1.6, -3.4) in world units.
                var item = Box("a", canvasObject.Transform, x: -1.6f, y: -3.4f);
                // Sizes on this canvas are world units: 1 unit is the usual 100 pixels. Left at
                // 100, the item would reach from -51.6 to 48.4, right up to where the moved camera
                // sees the point.
                item.GetComponent<UiRect>()!.SizeDelta = new Vector2(1, 1);
                break;
            // A misspelt scene fails here; without this it would query an empty scene and pass
            // wherever false is expected.
            default: throw new ArgumentException(scene);
        }
        Assert.Equal(hit, Ui.HitAny(Centre));
    }

    /// <summary>
    /// Rows give the name of the box that must win. In the first three both boxes can be hit and
    /// order decides; in the rest the second box would be on top but is ruled out, so the hit must
    /// fall through to the first.
    /// </summary>
    [Theory]
    [InlineData("later sibling", "second")]
    [InlineData("child over its parent", "child")]
    [InlineData("higher canvas sort order, earlier in the scene", "first")]
    [InlineData("top one with hits off", "first")]
    [InlineData("top one under a group letting hits through", "first")]
    [InlineData("top one inactive", "first")]
    [InlineData("top one beside the point", "first")]
    public void TheTopmostTargetByDrawOrderWins(string scene, string expected)
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.AddComponent<Canvas>();
        var first = Box("first", root.Transform);
        switch (scene)
        {
            case "later sibling": Box("second", root.Transform); break;
            case "child over its parent": Box("child", first.Transform); break;
            case "higher canvas sort order, earlier in the scene":
                // Sort order 5 against 1 puts the first canvas on top, although the other canvas
                // was created later and would win by scene order.
                root.GetComponent<Canvas>()!.SortOrder = 5;
                var other = new SceneObject("other");
                other.AddComponent<Canvas>().SortOrder = 1;
                Box("second", other.Transform);
                break;
            case "top one with hits off": Box("second", root.Transform).GetComponent<Image>()!.HitTarget = false; break;
            case "top one under a group letting hits through": Box("second", root.Transform).AddComponent<AlphaGroup>().BlocksHits = false; break;
            case "top one inactive": Box("second", root.Transform).SetActive(false); break;
            // Centred on x = 260 the box spans 210 to 310 and misses the point by 10 pixels.
            case "top one beside the point": Box("second", root.Transform, x: 260); break;
            default: throw new ArgumentException(scene);
        }
        // With no hit the result is null, which fails the comparison instead of throwing.
        Assert.Equal(expected, Ui.Raycast(Centre)?.SceneObject.Name);
    }

    [Fact]
    public void MovingASiblingToTheFrontMakesItTheTopmost()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var a = Box("a", root.Transform);
        Box("b", root.Transform);
        Assert.Equal("b", Ui.Raycast(Centre)?.SceneObject.Name);
        // With two children, index 1 is the last place, and the last sibling is drawn on top. The
        // second raycast must see the new order without a frame in between.
        a.Transform.SetSiblingIndex(1);
        Assert.Equal("a", Ui.Raycast(Centre)?.SceneObject.Name);
    }

    [Fact]
    public void IsOverUiTestsTheFingersOwnPositionThisFrame()
    {
        using var host = new HeadlessHost();
        Box("button");
        // Finger 0 goes down on the button, which covers 150 to 250 by 250 to 350; finger 1 goes
        // down well clear of it.
        host.Down(0, Centre.X, Centre.Y);
        host.Down(1, 600, 1000);
        host.Frame();
        Assert.True(Input.IsOverUi(0));
        Assert.False(Input.IsOverUi(1));
        Assert.False(Input.IsOverUi(7)); // no such finger
        // The finger is still down after starting on the button, yet the answer turns false: the
        // current position counts, not the place of the press.
        host.Move(0, 600, 1000);
        host.Frame();
        Assert.False(Input.IsOverUi(0));
    }

    /// <summary>
    /// Stands at z = -20 and looks towards +z, so a rectangle at z = 10 is in front of it and one
    /// at z = -30 behind.
    /// </summary>
    private static Camera PerspectiveCamera()
    {
        var o = new SceneObject("ui camera");
        o.Transform.Position = new Vector3(0, 0, -20);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 60;
        return c;
    }

    [Theory]
    // rectangle euler angles, local point
    [InlineData(0f, 0f, 0f, 30f, -20f)]
    [InlineData(0f, 0f, 90f, 30f, -20f)]
    [InlineData(0f, 0f, -35f, -45f, 10f)]
    [InlineData(40f, 0f, 0f, 10f, 40f)]
    [InlineData(0f, 50f, 20f, -30f, -30f)]
    [InlineData(30f, -20f, 70f, 45f, 5f)]
    public void ScreenToLocalThroughAPerspectiveCameraInvertsTheProjectionOfARotatedRectangle(float ex, float ey, float ez, float lx, float ly)
    {
        using var host = new HeadlessHost();
        var cam = PerspectiveCamera();
        var o = new SceneObject("rect");
        o.Transform.Position = new Vector3(2, -3, 5);
        o.Transform.EulerAngles = new Vector3(ex, ey, ez);
        // Scaling by 0.05 makes the 100-unit rectangle 5 world units wide, while local coordinates
        // still run from -50 to 50. ScreenToLocal must therefore undo the scale as well as the
        // rotation and the offset.
        o.Transform.LocalScale = new Vector3(0.05f, 0.05f, 1);
        var rect = o.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(100, 100);
        // The round trip starts from a known local point: it goes out to the world and the screen
        // here, and ScreenToLocal has to bring it back, to one decimal place.
        var s = cam.WorldToScreen(o.Transform.TransformPoint(new Vector3(lx, ly, 0)));
        Assert.True(Ui.ScreenToLocal(rect, new Vector2(s.X, s.Y), cam, out var local));
        Assert.Equal(lx, local.X, 1);
        Assert.Equal(ly, local.Y, 1);
        Assert.True(Ui.Contains(rect, new Vector2(s.X, s.Y), cam));
        // Moves the point 60 further from the middle along local x, for example 30 to 90 or -45 to
        // -105, which is past the edge at 50. No row may use lx = 0, since the sign would then be
        // 0 and the point would not move.
        var outside = cam.WorldToScreen(o.Transform.TransformPoint(new Vector3(lx + 60 * MathF.Sign(lx), ly, 0)));
        Assert.False(Ui.Contains(rect, new Vector2(outside.X, outside.Y), cam));
    }

    [Theory]
    [InlineData(10f, 0f, true)]    // in front of the camera at z = -20
    [InlineData(-30f, 0f, false)]  // behind it: the ray backwards would meet the plane, which does not count
    [InlineData(10f, 90f, false)]  // edge-on: the ray never meets the plane
    public void ARectangleBehindOrEdgeOnToTheCameraIsNeverUnderThePoint(float z, float yaw, bool expected)
    {
        using var host = new HeadlessHost();
        var cam = PerspectiveCamera();
        var o = new SceneObject("rect");
        o.Transform.Position = new Vector3(0, 0, z);
        o.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var rect = o.AddComponent<UiRect>();
        // Large enough to cover the view, so only the position and angle of the plane decide the
        // answer. The point queried, (360, 640), is the centre of the screen, whose ray runs
        // straight along the z axis.
        rect.SizeDelta = new Vector2(1000, 1000);
        Assert.Equal(expected, Ui.Contains(rect, new Vector2(360, 640), cam));
    }

    [Fact]
    public void AHitTestAllocatesNothingOnceWarm()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        root.AddComponent<Canvas>();
        // Boxes 100 wide at every 20 pixels from x = 0 to 980 overlap heavily, and each has a
        // group of its own, so the measured path covers many candidates and the group check.
        for (var i = 0; i < 50; i++) Box("b" + i, root.Transform, x: 20 * i).AddComponent<AlphaGroup>();
        Assert.True(Ui.HitAny(Centre));
        // Queries x = 0, 7, 14 up to 693 at the height of the boxes. It returns the number of hits
        // so that the caller can tell the sweep did real work.
        int Sweep()
        {
            var n = 0;
            for (var i = 0; i < 100; i++)
                if (Ui.HitAny(new Vector2(i * 7, 300))) n++;
            return n;
        }
        // The first sweep warms every path the measured one takes.
        Sweep();
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. Nothing that allocates may be placed between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var hits = Sweep();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(hits > 50);
    }

    [Theory]
    // sprite, x, y (pixels of 128), alpha
    [InlineData("ui_ring", 64, 64, 0)]     // the hole
    [InlineData("ui_ring", 64, 3, 255)]    // on the band near the top edge
    [InlineData("ui_ring", 0, 0, 0)]       // a corner, outside the disc
    [InlineData("ui_circle", 64, 64, 255)]
    [InlineData("ui_circle", 127, 127, 0)]
    public void BuiltInSpritesAreWhiteDiscsWithTheirAlphaCut(string name, int x, int y, int alpha)
    {
        var t = BuiltInSprites.Make(name)!;
        // Pixels are stored row by row with four bytes each, alpha last. For (64, 3) at width 128
        // the index is (3 × 128 + 64) × 4 = 1792, with alpha at 1795. The colour byte must be 255
        // even where alpha is 0.
        var i = (y * t.Width + x) * 4;
        Assert.Equal(255, t.Pixels[i]);
        Assert.Equal(alpha, t.Pixels[i + 3]);
    }

    [Fact]
    public void AnUnknownSpriteNameHasNoBuiltInPicture() => Assert.Null(BuiltInSprites.Make("no_such_sprite_here"));
}
