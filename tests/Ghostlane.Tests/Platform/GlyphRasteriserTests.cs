using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class GlyphRasteriserTests
{
    private static int Inked(byte[] rgba)
    {
        var n = 0;
        for (var i = 3; i < rgba.Length; i += 4) if (rgba[i] > 64) n++;
        return n;
    }

    // One text per language of the game; each needs real glyphs, not boxes or gaps.
    [Theory]
    [InlineData("Ready", "en")]
    [InlineData("준비", "ko")]
    [InlineData("スタート", "ja")]
    [InlineData("开始比赛", "zhcn")]
    [InlineData("開始比賽", "zhtw")]
    public void EveryLanguageGetsInkFromTheSystemFontFallback(string text, string language)
    {
        using var host = new HeadlessHost();
        var r = new GlyphRasteriser();
        Assert.True(r.HasFonts, "no system font: install fonts-dejavu-core and fonts-noto-cjk");
        var px = r.Rasterise(text, 32, Color.White);
        Assert.NotNull(px);
        var (rgba, w, h) = px!.Value;
        Assert.Equal(w * h * 4, rgba.Length);
        // Each glyph of a 32-pixel line inks at least a few dozen pixels.
        Assert.True(Inked(rgba) > 40 * text.Length, $"{language}: only {Inked(rgba)} inked pixels");
        Assert.DoesNotContain(host.Runtime.Logs.Lines, l => l.Text.Contains("no font has"));
        if (language != "en") Assert.Contains(r.FamiliesFor(text), f => f.Contains("CJK", StringComparison.OrdinalIgnoreCase) || f.Contains("Noto", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void ACharacterNoFontHasIsLeftOutWithOneLogLine()
    {
        using var host = new HeadlessHost();
        var r = new GlyphRasteriser();
        // A private-use code point: no system font draws it.
        var px = r.Rasterise("A\uE777B\uE777", 32, Color.White);
        Assert.NotNull(px);
        Assert.Single(host.Runtime.Logs.Lines, l => l.Text.Contains("U+E777"));
        var plain = r.Rasterise("AB", 32, Color.White)!.Value;
        Assert.Equal(plain.Width, px!.Value.Width);
    }
}
