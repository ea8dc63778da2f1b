/*
 * Builds one graphic per row under a headless host and asks Shows whether it would be drawn at a
 * given group alpha. The row's name is more than a label: its beginning selects Image or Label,
 * and its ending selects the label's text.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

/// <summary>What the painter leaves out: a graphic whose colour, after its groups, rounds to no alpha, and blank text.</summary>
public class GraphicShowsTests
{
    [Theory]
    [InlineData("image", 1f, 1f, true)]
    [InlineData("image in a group at alpha 0", 1f, 0f, false)]
    [InlineData("image of colour alpha 0 (a touch catcher)", 0f, 1f, false)]
    [InlineData("image whose alpha rounds to nothing", 0.004f, 0.4f, false)]
    [InlineData("image whose alpha rounds to one step", 0.02f, 0.5f, true)]
    [InlineData("label", 1f, 1f, true)]
    [InlineData("label fading out in its group", 1f, 0.05f, true)]
    [InlineData("label of colour alpha 0", 0f, 1f, false)]
    [InlineData("label without text", 1f, 1f, false)]
    [InlineData("label of spaces", 1f, 1f, false)]
    public void OnlyAGraphicThatCanChangeAPixelShows(string what, float colourAlpha, float groupAlpha, bool shows)
    {
        using var host = new HeadlessHost();
        var o = new SceneObject(what);
        o.AddComponent<UiRect>().SizeDelta = new Vector2(100, 40);
        Graphic g;
        if (what.StartsWith("image", StringComparison.Ordinal)) g = o.AddComponent<Image>();
        else
        {
            var label = o.AddComponent<Label>();
            // Renaming a row can change what it tests, since any unmatched ending gets the visible
            // text.
            label.Text = what.EndsWith("without text", StringComparison.Ordinal) ? "" : what.EndsWith("of spaces", StringComparison.Ordinal) ? "   " : "12:34";
            // The outline is set for blank labels too, so it must not make them show.
            label.Outline = 2;
            g = label;
        }
        g.Color = new Color(1, 1, 1, colourAlpha);
        // Colour and group alpha multiply: 0.004 * 0.4 = 0.0016 rounds to zero on a 255-step
        // scale, while 0.02 * 0.5 = 0.01 does not.
        Assert.Equal(shows, g.Shows(groupAlpha));
    }
}
