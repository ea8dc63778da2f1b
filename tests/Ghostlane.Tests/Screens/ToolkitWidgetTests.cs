/*
 * Exercises the UI toolkit's widgets through simulated input: buttons, scroll lists, text fields,
 * focus movement and label layout. Most tests build a small JSON layout in a ToolkitFixture, run
 * the layout once to get screen positions, send touches, keys or wheel steps, and read the
 * widget's state after a frame. The label tests at the end call the text layout functions directly
 * and need no host.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Screens;

public class ToolkitWidgetTests
{
    /// <summary>
    /// Cover has the same place and size as B and comes later among the children, but its image has
    /// hit set to false, so a press there must still reach B.
    /// </summary>
    private const string TwoButtons = """
        { "name": "Panel", "anchor": "stretch", "children": [
            { "name": "A", "anchor": "center", "pos": [0, 100], "size": [300, 96], "image": { "hit": true }, "button": {} },
            { "name": "B", "anchor": "center", "pos": [0, -100], "size": [300, 96], "image": { "hit": true }, "button": {} },
            { "name": "Cover", "anchor": "center", "pos": [0, -100], "size": [300, 96], "image": { "hit": false } } ] }
        """;

    [Theory]
    [InlineData("press and release on A", "A")]
    [InlineData("press on A, release on B", "")]
    [InlineData("press on A, leave and come back", "A")]
    [InlineData("press on B under a cover that lets hits through", "B")]
    [InlineData("press on A while A is not interactable", "")]
    [InlineData("press on nothing", "")]
    public void AClickIsAPressAndReleaseOnTheSameButton(string gesture, string clicked)
    {
        using var f = new ToolkitFixture();
        var panel = f.Build(TwoButtons);
        // Layout must run before the centres are read, as they are computed from the finished
        // rectangles.
        f.Layout();
        var log = new List<string>();
        var a = panel.Transform.Find("A")!.SceneObject;
        var b = panel.Transform.Find("B")!.SceneObject;
        a.GetComponent<Button>()!.Clicked += () => log.Add("A");
        b.GetComponent<Button>()!.Clicked += () => log.Add("B");
        var pa = f.CentreOf(a);
        var pb = f.CentreOf(b);
        f.Host.Frame();
        switch (gesture)
        {
            case "press and release on A": f.Click(pa); break;
            case "press on A, release on B":
                // Each step of the gesture gets its own frame, so the button sees the pointer
                // leave before the release.
                f.Host.Down(0, pa.X, pa.Y); f.Host.Frame();
                f.Host.Move(0, pb.X, pb.Y); f.Host.Frame();
                f.Host.Up(0, pb.X, pb.Y); f.Host.Frame();
                break;
            case "press on A, leave and come back":
                f.Host.Down(0, pa.X, pa.Y); f.Host.Frame();
                f.Host.Move(0, pb.X, pb.Y); f.Host.Frame();
                // Coming back before the release restores the click: the button under the release
                // is again the one that was pressed.
                f.Host.Move(0, pa.X, pa.Y); f.Host.Frame();
                f.Host.Up(0, pa.X, pa.Y); f.Host.Frame();
                break;
            case "press on B under a cover that lets hits through": f.Click(pb); break;
            case "press on A while A is not interactable":
                a.GetComponent<Button>()!.Interactable = false;
                f.Click(pa);
                break;
            case "press on nothing": f.Click(new Vector2(20, 20)); break;
        }
        // The log joins every click in order, so a double click or a click on the wrong button
        // fails too.
        Assert.Equal(clicked, string.Join("", log));
    }

    /// <summary>
    /// The content starts with no height and grows to fit its rows, which is what gives the list
    /// something to scroll.
    /// </summary>
    private const string List = """
        { "name": "View", "anchor": "center", "size": [600, 400], "image": { "hit": true, "color": "@panel" }, "mask": true,
          "scroll": { "content": "Content" },
          "children": [ { "name": "Content", "anchor": "top-stretch", "size": [0, 0],
                          "layout": { "dir": "vertical", "spacing": [0, 0], "fitHeight": true } } ] }
        """;

    /// <summary>
    /// Builds a list of rows 100 units high in a view 400 units high. Ten rows make 1000 units and
    /// so 600 to scroll; two rows fit and leave nothing to scroll.
    /// </summary>
    private static (SceneObject View, ScrollList Scroll) ListOf(ToolkitFixture f, int rows)
    {
        var view = f.Build(List);
        var content = view.Transform.Find("Content")!;
        for (var i = 0; i < rows; i++)
        {
            var row = UiLayoutLoader.Build($"{{ \"name\": \"R{i}\", \"size\": [0, 100], \"image\": {{ \"hit\": true }}, \"button\": {{}} }}", content);
        }
        // Runs after the rows are added, so the content's height already counts them when the
        // caller scrolls.
        f.Layout();
        return (view, view.GetComponent<ScrollList>()!);
    }

    /// <summary>
    /// The position is 1 minus scrolled / 600 for ten rows: 300 gives 0.5. Scrolling past either
    /// end is clamped, so 5000 gives 0 and -50 gives 1. A list too short to scroll stays at 1.
    /// </summary>
    [Theory]
    [InlineData(2, 0f, 1f)]
    [InlineData(10, 0f, 1f)]
    [InlineData(10, 300f, 0.5f)]
    [InlineData(10, 600f, 0f)]
    [InlineData(10, 5000f, 0f)]
    [InlineData(10, -50f, 1f)]
    public void AScrollListReadsOneAtTheTopAndExactlyZeroAtTheEnd(int rows, float scrolled, float position)
    {
        using var f = new ToolkitFixture();
        var (_, scroll) = ListOf(f, rows);
        scroll.ScrollBy(scrolled);
        // Compared without a tolerance, so code that tests for exactly 0 at the end can rely on
        // it.
        Assert.Equal(position, scroll.VerticalPosition);
    }

    [Fact]
    public void DraggingTheListScrollsItAndCancelsTheRowPress()
    {
        using var f = new ToolkitFixture();
        var (view, scroll) = ListOf(f, 10);
        var clicked = 0;
        foreach (var b in view.GetComponentsInChildren<Button>()) b.Clicked += () => clicked++;
        var c = f.CentreOf(view);
        f.Host.Frame();
        // The drag starts on a row's button in the middle of the view and is released 300 pixels
        // higher, half of the 600 that can be scrolled.
        f.Host.Down(0, c.X, c.Y); f.Host.Frame();
        f.Host.Move(0, c.X, c.Y + 150); f.Host.Frame();
        f.Host.Move(0, c.X, c.Y + 300); f.Host.Frame();
        f.Host.Up(0, c.X, c.Y + 300); f.Host.Frame();
        Assert.Equal(0, clicked);
        Assert.Equal(0.5f, scroll.VerticalPosition, 2);
        // The moved content is laid out where the position says: row 3 now sits at the viewport's top.
        var top = f.Screen(view).YMax;
        Assert.Equal(top, f.Screen(view.Transform.Find("Content/R3")!.SceneObject).YMax, 1);
    }

    [Fact]
    public void TheWheelOverTheListScrollsItAndRowsOutOfViewTakeNoTouch()
    {
        using var f = new ToolkitFixture();
        var (view, scroll) = ListOf(f, 10);
        var c = f.CentreOf(view);
        // The wheel acts on whatever lies under the hover point, so that is set before the scroll.
        f.Keys.Hover = c;
        f.Keys.Scroll(-2);
        f.Host.Frame();
        // Two wheel steps move the list 240 units, 120 each: 1 - 240 / 600 = 0.6.
        Assert.Equal(1 - 240f / 600f, scroll.VerticalPosition, 3);
        // Row 0 has scrolled above the viewport: its place on screen takes no hit.
        var r0 = f.Screen(view.Transform.Find("Content/R0")!.SceneObject);
        // Row 0's bottom edge is above the view's top yet still on the screen, so only the mask
        // can keep the ray from hitting it.
        Assert.True(r0.Y > f.Screen(view).YMax - 1);
        Assert.Null(Ghostlane.Platform.Ui.Raycast(new Vector2(r0.X + 10, r0.Y + 10)));
    }

    private const string Field = """
        { "name": "Field", "anchor": "center", "size": [400, 80], "image": { "hit": true }, "input": { "text": "Text", "limit": 6 },
          "children": [ { "name": "Text", "anchor": "stretch", "label": { "align": "left" } } ] }
        """;

    /// <summary>
    /// Steps are separated by | and a trailing + holds shift. The limit of 6 counts an emoji as one
    /// character although it takes two UTF-16 units, and Backspace removes it whole. A paste drops
    /// line breaks and tabs and is cut to the room left: after x, only 12345 of 123456789 fits.
    /// Typing over a selection replaces it, so abcd with two shifted Lefts and Z gives abZ.
    /// </summary>
    [Theory]
    [InlineData("type:abc", "abc")]
    [InlineData("type:abcdefgh", "abcdef")]
    [InlineData("type:가나다라마바사", "가나다라마바")]
    [InlineData("type:😀😀😀😀😀😀😀", "😀😀😀😀😀😀")]
    [InlineData("type:abc|Backspace", "ab")]
    [InlineData("type:a😀|Backspace", "a")]
    [InlineData("type:abc|Left|Left|Delete", "ac")]
    [InlineData("type:abc|Home|type:x", "xabc")]
    [InlineData("type:abcd|Left+|Left+|type:Z", "abZ")]
    [InlineData("type:abc|SelectAll|Cut|type:q|Paste", "qabc")]
    [InlineData("clip:名前|Paste", "名前")]
    [InlineData("clip:a\nb\tc|Paste", "abc")]
    [InlineData("clip:123456789|type:x|Paste", "x12345")]
    public void ATextFieldTypesEditsAndLimits(string script, string text)
    {
        using var f = new ToolkitFixture();
        var field = f.Build(Field);
        f.Layout();
        // The click gives the field the focus; without it the typed text would be ignored.
        f.Click(f.CentreOf(field));
        foreach (var step in script.Split('|'))
        {
            // Setting the clipboard is no input event, so it needs no frame; typing and key
            // presses do.
            if (step.StartsWith("type:")) { f.Keys.Type(step[5..]); f.Host.Frame(); }
            else if (step.StartsWith("clip:")) f.Keys.Clipboard.Set(step[5..]);
            else f.Press(Enum.Parse<UiKey>(step.TrimEnd('+')), shift: step.EndsWith('+'));
        }
        var tf = field.GetComponent<TextField>()!;
        Assert.Equal(text, tf.Text);
        // The label child must show the same text as the field holds, so a stale display fails as
        // well.
        Assert.Equal(text, field.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void ATextFieldWithoutTheFocusTakesNoTyping()
    {
        using var f = new ToolkitFixture();
        var field = f.Build(Field);
        f.Layout();
        f.Keys.Type("abc");
        f.Host.Frame();
        Assert.Equal("", field.GetComponent<TextField>()!.Text);
    }

    /// <summary>
    /// Four buttons form a square with a slider below them. Off is inactive and lies lower still,
    /// so it would be the next stop downwards if inactive controls were not skipped.
    /// </summary>
    private const string Grid = """
        { "name": "Screen", "anchor": "stretch", "children": [
            { "name": "TL", "anchor": "center", "pos": [-150, 150], "size": [200, 96], "image": { "hit": true }, "button": {} },
            { "name": "TR", "anchor": "center", "pos": [150, 150], "size": [200, 96], "image": { "hit": true }, "button": {} },
            { "name": "BL", "anchor": "center", "pos": [-150, -150], "size": [200, 96], "image": { "hit": true }, "button": {} },
            { "name": "BR", "anchor": "center", "pos": [150, -150], "size": [200, 96], "image": { "hit": true }, "button": {} },
            { "name": "Off", "anchor": "center", "pos": [0, -400], "size": [200, 96], "image": { "hit": true }, "button": {}, "active": false },
            { "name": "Volume", "anchor": "center", "pos": [0, -300], "size": [400, 40], "image": { "hit": true }, "slider": { "value": 0.5, "step": 0.1 } } ] }
        """;

    /// <summary>
    /// With nothing focused, the first arrow or Next only lands on the first control, TL, and
    /// Previous lands on the last active one, Volume. After that arrows go by position: Down Down
    /// Right Up visits TL, BL, BR and TR. Where nothing lies in that direction the focus stays, as
    /// with Down Left.
    /// </summary>
    [Theory]
    [InlineData("Down", "TL")]
    [InlineData("Down Right", "TR")]
    [InlineData("Down Down", "BL")]
    [InlineData("Down Down Right Up", "TR")]
    [InlineData("Down Down Down", "Volume")]
    [InlineData("Down Down Down Down", "Volume")]
    [InlineData("Next Next Next", "BL")]
    [InlineData("Previous", "Volume")]
    [InlineData("Down Left", "TL")]
    public void ArrowsAndTabMoveTheFocusToTheNearestControl(string keys, string focused)
    {
        using var f = new ToolkitFixture();
        var screen = f.Build(Grid);
        f.Events.Scope = screen;
        f.Layout();
        foreach (var k in keys.Split(' ')) f.Press(Enum.Parse<UiKey>(k));
        Assert.Equal(focused, f.Events.Focused!.Name);
        // Moving by keys also makes the focus visible; a pointer press hides it again.
        Assert.Same(f.Events.Focused, f.Events.DrawnFocus);
    }

    [Fact]
    public void ConfirmClicksTheFocusedButtonAndLeftRightMoveAFocusedSlider()
    {
        using var f = new ToolkitFixture();
        var screen = f.Build(Grid);
        f.Events.Scope = screen;
        f.Layout();
        var clicks = new List<string>();
        foreach (var b in screen.GetComponentsInChildren<Button>()) { var n = b.Name; b.Clicked += () => clicks.Add(n); }
        // The first Submit finds nothing focused, so it only places the focus on TL and clicks
        // nothing; the second one clicks.
        f.Press(UiKey.Submit, pad: true);
        Assert.Empty(clicks);
        f.Press(UiKey.Submit, pad: true);
        f.Press(UiKey.Right, pad: true);
        f.Press(UiKey.Submit, pad: true);
        Assert.Equal(["TL", "TR"], clicks);
        // From TR, two Downs pass BR and reach Volume. There Left changes the value and not the
        // focus: two steps of 0.1 take 0.5 to 0.3.
        f.Press(UiKey.Down); f.Press(UiKey.Down);
        f.Press(UiKey.Left); f.Press(UiKey.Left);
        Assert.Equal(0.3f, screen.Transform.Find("Volume")!.SceneObject.GetComponent<Slider>()!.Value, 3);
        // A mouse press hides the drawn focus.
        f.Click(new Vector2(5, 5));
        Assert.Null(f.Events.DrawnFocus);
    }

    [Fact]
    public void TheFocusStaysInsideTheScope()
    {
        using var f = new ToolkitFixture();
        var below = f.Build(Grid);
        var popup = f.Build("""{ "name": "Popup", "anchor": "center", "size": [400, 400], "children": [ { "name": "Ok", "size": [200, 96], "image": { "hit": true }, "button": {} } ] }""");
        // The grid stays active beneath the popup, so only the scope keeps the arrows and Next
        // from reaching its buttons.
        f.Events.Scope = popup;
        f.Layout();
        foreach (var k in new[] { UiKey.Down, UiKey.Down, UiKey.Left, UiKey.Next, UiKey.Up })
        {
            f.Press(k);
            // Checked after every key, since the focus could leave the popup and come back by the
            // last one.
            Assert.Equal("Ok", f.Events.Focused?.Name);
        }
        Assert.NotNull(below);
    }

    /// <summary>
    /// A line break in the text splits it even without wrapping. With wrapping, Latin text breaks
    /// at spaces, and the ten Chinese characters break between characters because they have no
    /// space to break at.
    /// </summary>
    [Theory]
    [InlineData("Hello world", 1000, false, 1)]
    [InlineData("Hello wonderful world", 200, true, 3)]
    [InlineData("一二三四五六七八九十", 160, true, 2)]
    [InlineData("line one\nline two", 1000, false, 2)]
    public void LabelTextBreaksIntoLinesThatFitTheWidth(string text, float width, bool wrap, int lines)
    {
        var l = TextLayout.Lines(text, 30, false, false, width, wrap);
        Assert.Equal(lines, l.Count);
        // Without wrapping a line may be wider than the box, so the width is checked only for
        // wrapped text.
        if (wrap) Assert.All(l, x => Assert.True(x.Width <= width + 0.5f, x.Text));
        // Breaking may drop spaces and line breaks but no other character, so both sides are
        // compared without them.
        Assert.Equal(text.Replace("\n", "").Replace(" ", ""), string.Concat(l.Select(x => x.Text)).Replace(" ", ""));
    }

    [Fact]
    public void ALabelTooWideShrinksToFitButNotBelowItsMinimum()
    {
        var (size, lines) = TextLayout.Fit("A long title for a small box", 56, 20, true, false, 300, 70, false, 1.2f);
        // Starting from 56 with a minimum of 20, a result of at most 55 proves that the text was
        // shrunk.
        Assert.InRange(size, 20, 55);
        Assert.True(lines[0].Width <= 300.5f || size == 20);
        // Only 50 units for a long line: the size stops at the minimum of 20 even though the text
        // still does not fit.
        var (tiny, _) = TextLayout.Fit("A very very very long line that cannot fit at all", 56, 20, false, false, 50, 70, false, 1.2f);
        Assert.Equal(20, tiny);
        // With the last argument true, digits share one width, so a text of changing digits keeps
        // its length.
        Assert.Equal(TextLayout.Width("00:00.000", 64, false, true), TextLayout.Width("11:11.111", 64, false, true), 3);
    }
}
