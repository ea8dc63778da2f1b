/*
 * Builds interface objects from JSON and checks their rectangles in pixels, the refusal of bad
 * input, the colour parser and the layouts in the data folder. With ToolkitFixture the order
 * matters: Build creates the objects, Layout works out the rectangles, and only then does Screen
 * read one back. The safe area test makes its own host and canvas, because it needs a screen with
 * a given safe rectangle.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Screens;

public class LayoutTests
{
    // Rectangles in screen pixels (x, y from the bottom-left) of a 200 × 100 box placed by anchors on canvases of two shapes.
    [Theory]
    [InlineData(720, 1280, 0f, "\"anchor\": \"center\", \"size\": [200, 100]", 260, 590, 200, 100)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"top-left\", \"pos\": [20, -30], \"size\": [200, 100]", 20, 1150, 200, 100)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"bottom-right\", \"size\": [200, 100]", 520, 0, 200, 100)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"stretch\", \"inset\": [10, 20, 30, 40]", 10, 20, 680, 1220)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"top-stretch\", \"size\": [0, 120]", 0, 1160, 720, 120)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"top-stretch\", \"inset\": [24, 0, 24, 24], \"size\": [0, 104]", 24, 1152, 672, 104)]
    [InlineData(720, 1280, 0f, "\"anchor\": \"bottom-stretch\", \"inset\": [24, 32, 24, 0], \"size\": [0, 560]", 24, 32, 672, 560)]
    [InlineData(360, 640, 0f, "\"anchor\": \"center\", \"size\": [200, 100]", 130, 295, 100, 50)]
    [InlineData(1280, 720, 1f, "\"anchor\": \"column\", \"size\": [720, 0]", 437.5f, 0, 405, 720)]
    [InlineData(1280, 720, 1f, "\"anchor\": \"top\", \"pos\": [0, -100], \"size\": [200, 100]", 583.75f, 607.5f, 112.5f, 56.25f)]
    public void AnchorsPivotAndScalerPlaceTheRectangle(int w, int h, float match, string rect, float x, float y, float rw, float rh)
    {
        // With match 0 the scale follows the width, with match 1 the height, against 720 × 1280. A
        // 360-wide window gives 0.5, so 200 × 100 becomes 100 × 50 at x = (360 − 100) / 2 = 130. A
        // 720-high one gives 0.5625, so the 720-wide column becomes 405 at x = (1280 − 405) / 2 =
        // 437.5.
        using var f = new ToolkitFixture(w, h, match);
        var o = f.Build("{ \"name\": \"Box\", " + rect + " }");
        f.Layout();
        var r = f.Screen(o);
        // Insets run left, bottom, right, top: [10, 20, 30, 40] on 720 × 1280 starts at (10, 20)
        // and leaves 720 − 10 − 30 = 680 by 1280 − 20 − 40 = 1220.
        Assert.Equal(x, r.X, 1);
        Assert.Equal(y, r.Y, 1);
        Assert.Equal(rw, r.Width, 1);
        Assert.Equal(rh, r.Height, 1);
    }

    [Fact]
    public void AColumnGroupStacksItsChildrenAndGrowsToHoldThem()
    {
        using var f = new ToolkitFixture();
        var list = f.Build("""
            { "name": "List", "anchor": "top", "size": [400, 0],
              "layout": { "dir": "vertical", "spacing": [0, 10], "padding": [5, 5, 20, 30], "fitHeight": true },
              "children": [ { "name": "A", "size": [0, 100] }, { "name": "B", "size": [0, 50] }, { "name": "Gone", "size": [0, 500], "active": false },
                            { "name": "Badge", "size": [10, 10], "ignoreLayout": true } ] }
            """);
        f.Layout();
        // Top padding, A, one gap, B and bottom padding make 210. The inactive child and the one
        // that ignores the layout add neither height nor a gap.
        Assert.Equal(20 + 100 + 10 + 50 + 30, list.GetComponent<UiRect>()!.Size.Y, 2);
        var a = f.Screen(list.Transform.Find("A")!.SceneObject);
        var b = f.Screen(list.Transform.Find("B")!.SceneObject);
        Assert.Equal(1280 - 20 - 100, a.Y, 1);
        // The children ask for no width; the column gives them its 400 less 5 of padding on each
        // side.
        Assert.Equal(390, a.Width, 1);
        Assert.Equal(a.Y - 10 - 50, b.Y, 1);
        // A child outside the layout keeps its own width instead of being stretched to 390.
        Assert.Equal(10, f.Screen(list.Transform.Find("Badge")!.SceneObject).Width, 1);
    }

    [Fact]
    public void AGridFillsRowsOfThreeCentredAcross()
    {
        using var f = new ToolkitFixture();
        var grid = f.Build("""
            { "name": "Grid", "anchor": "top-stretch", "size": [0, 0],
              "layout": { "dir": "grid", "cell": [200, 260], "columns": 3, "spacing": [20, 0], "fitHeight": true } }
            """);
        // Seven children in three columns make rows of 3, 3 and 1, so the last row is only partly
        // filled.
        for (var i = 0; i < 7; i++)
        {
            var c = new SceneObject("S" + i);
            c.Transform.SetParent(grid.Transform);
            c.AddComponent<UiRect>();
        }
        f.Layout();
        // The partly filled row still takes a full cell height, and there is no vertical spacing:
        // 780 in all.
        Assert.Equal(3 * 260, grid.GetComponent<UiRect>()!.Size.Y, 1);
        var s4 = f.Screen(grid.Transform.Find("S4")!.SceneObject);
        // S4 is the middle cell of the second row. A row is 3 × 200 + 2 × 20 = 640 wide, so
        // centring leaves 40 on the left, and one cell with its gap adds 220: x = 260.
        Assert.Equal((720 - 640) / 2 + 220, s4.X, 1);
        Assert.Equal(1280 - 2 * 260, s4.Y, 1);
    }

    [Fact]
    public void ASafeAreaPanelTakesTheSafeRectangle()
    {
        using var host = new HeadlessHost(new HeadlessOptions { SafeArea = new ScreenRect(0, 60, 720, 1160) });
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var panel = UiLayoutLoader.Build("{ \"name\": \"Safe\", \"safe\": true, \"anchor\": \"stretch\" }", canvas.Transform);
        // No frame is run here, so the layout pass is called directly before the bounds are read.
        UiLayout.Run(host.Runtime);
        var r = Ghostlane.Platform.Ui.ScreenBounds(panel.GetComponent<UiRect>()!, null);
        Assert.Equal(new ScreenRect(0, 60, 720, 1160), r);
    }

    [Theory]
    [InlineData("{ \"name\": \"X\", \"anchor\": \"middle\" }")]
    [InlineData("{ \"name\": \"X\", \"image\": { \"color\": \"orange\" } }")]
    [InlineData("{ \"name\": \"X\", \"size\": [1] }")]
    [InlineData("{ \"name\": \"X\", \"image\": { \"color\": \"@nothing\" } }")]
    [InlineData("{ \"name\": ")]
    public void ABrokenLayoutIsRefusedWithAReason(string json)
    {
        using var f = new ToolkitFixture();
        // ThrowsAny accepts every exception type, as the cases range from an unknown anchor to
        // JSON that breaks off. Only the refusal is checked, not the message.
        Assert.ThrowsAny<Exception>(() => f.Build(json));
    }

    [Fact]
    public void PaletteAndHexColoursParse()
    {
        Assert.Equal(new Color(1, 0x8A / 255f, 0), UiLayoutLoader.ParseColor("@accent"));
        // The number after the slash is the alpha put on the palette colour.
        Assert.Equal(0.5f, UiLayoutLoader.ParseColor("@panel/0.5").A, 3);
        // Eight hex digits carry the alpha in the last pair: 0x80 is 128 of 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 0x80 / 255f), UiLayoutLoader.ParseColor("#FF000080"));
    }

    [Fact]
    public void EveryShippedLayoutBuilds()
    {
        using var f = new ToolkitFixture();
        Ghostlane.UI.ScreenLayouts.Register();
        var files = Directory.GetFiles(Path.Combine(Data.RepoFiles.Root, "data", "layouts"), "*.json");
        // Without this an empty folder would pass, because the loop would have nothing to check.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var o = f.Build(File.ReadAllText(file));
            // The root object must carry the file's name without its extension, so renaming one
            // means renaming the other.
            Assert.Equal(Path.GetFileNameWithoutExtension(file), o.Name);
        }
    }
}
