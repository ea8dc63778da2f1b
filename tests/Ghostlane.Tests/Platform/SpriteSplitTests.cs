using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

/// <summary>
/// Splitting a picture quad by what its texels hold must never change a pixel: the pieces tile the quad, keep its texture
/// mapping, and a piece drawn plain or left out must be one where every bilinear sample is opaque white or fully clear.
/// </summary>
public class SpriteSplitTests
{
    /// <summary>A white disc filling the picture, its edge smoothed over one texel (as the panels' corner sprite).</summary>
    private static Texture Disc(int size)
    {
        var t = new Texture(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var r = MathF.Sqrt(MathF.Pow((x + 0.5f - half) / half, 2) + MathF.Pow((y + 0.5f - half) / half, 2));
                var i = (y * size + x) * 4;
                t.Pixels[i] = t.Pixels[i + 1] = t.Pixels[i + 2] = 255;
                t.Pixels[i + 3] = (byte)(Math.Clamp((1f - r) * half, 0f, 1f) * 255);
            }
        return t;
    }

    /// <summary>An icon-like picture: clear, with a white bar, a grey block and one red texel.</summary>
    private static Texture Icon()
    {
        var t = new Texture(64, 48);
        void Fill(int x0, int y0, int x1, int y1, byte r, byte g, byte b, byte a)
        {
            for (var y = y0; y < y1; y++)
                for (var x = x0; x < x1; x++)
                {
                    var i = (y * t.Width + x) * 4;
                    (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, a);
                }
        }
        Fill(8, 8, 56, 20, 255, 255, 255, 255);
        Fill(20, 26, 44, 40, 200, 200, 200, 255);
        Fill(4, 30, 5, 31, 255, 0, 0, 255);
        return t;
    }

    /// <summary>The texel the window's repeating, bilinear sampler reads around (u, v), all four of them.</summary>
    private static IEnumerable<(byte R, byte G, byte B, byte A)> Taps(Texture t, float u, float v)
    {
        var fx = (int)MathF.Floor(u * t.Width - 0.5f);
        var fy = (int)MathF.Floor(v * t.Height - 0.5f);
        for (var dy = 0; dy < 2; dy++)
            for (var dx = 0; dx < 2; dx++)
            {
                var x = ((fx + dx) % t.Width + t.Width) % t.Width;
                var y = ((fy + dy) % t.Height + t.Height) % t.Height;
                var i = (y * t.Width + x) * 4;
                yield return (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]);
            }
    }

    public static TheoryData<string, float, float, float, float, float, float, float, float> Quads => new()
    {
        // name, x0, y0, x1, y1 (window pixels), u0, v0, u1, v1
        { "disc as a minimap plate", 20, 1030, 270, 1280, 0, 0, 1, 1 },
        { "disc at a fractional place, mirrored", 13.3f, 401.7f, 187.9f, 590.2f, 1, 0, 0, 1 },
        { "a panel's top-left corner", 160, 20, 188, 48, 0, 0, 0.5f, 0.5f },
        { "a panel's bottom-right corner, large", 500.5f, 900, 546.5f, 946, 0.5f, 0.5f, 1, 1 },
        { "a panel's top edge", 188, 20, 552, 48, 0.5f, 0, 0.5f, 0.5f },
        { "a panel's middle", 188, 48, 552, 108, 0.5f, 0.5f, 0.5f, 0.5f },
        { "upside down", 40, 40, 300, 200, 0, 1, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void PiecesTileTheQuadKeepItsMappingAndAreOnlyPlainOrLeftOutWhereEverySampleIsSo(string name, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        foreach (var picture in new[] { Disc(128), Icon() })
        {
            var pieces = new List<SpritePiece>();
            SpriteSplit.Split(new SpriteCover(picture), x0, y0, x1, y1, u0, v0, u1, v1, 0, pieces);
            Assert.NotEmpty(pieces);
            Assert.Equal((x1 - x0) * (y1 - y0), pieces.Sum(p => p.Area), 2);
            for (var a = 0; a < pieces.Count; a++)
                for (var b = a + 1; b < pieces.Count; b++)
                {
                    var (p, q) = (pieces[a], pieces[b]);
                    var overlap = MathF.Max(0, MathF.Min(p.X1, q.X1) - MathF.Max(p.X0, q.X0)) * MathF.Max(0, MathF.Min(p.Y1, q.Y1) - MathF.Max(p.Y0, q.Y0));
                    Assert.True(overlap == 0, $"{name}: pieces {p} and {q} overlap");
                }
            // Every pixel centre of the quad: in one piece, sampled there as the whole quad would, and of that piece's kind.
            for (var py = MathF.Floor(y0); py < y1; py++)
                for (var px = MathF.Floor(x0); px < x1; px++)
                {
                    var (cx, cy) = (px + 0.5f, py + 0.5f);
                    if (cx < x0 || cy < y0 || cx >= x1 || cy >= y1) continue;
                    var p = pieces.Single(s => cx >= s.X0 && cx < s.X1 && cy >= s.Y0 && cy < s.Y1);
                    var u = u0 + (u1 - u0) * (cx - x0) / (x1 - x0);
                    var v = v0 + (v1 - v0) * (cy - y0) / (y1 - y0);
                    Assert.Equal(u, p.U0 + (p.U1 - p.U0) * (cx - p.X0) / (p.X1 - p.X0), 4);
                    Assert.Equal(v, p.V0 + (p.V1 - p.V0) * (cy - p.Y0) / (p.Y1 - p.Y0), 4);
                    if (p.Kind == SpriteKind.Solid)
                        Assert.True(Taps(picture, u, v).All(t => t is (255, 255, 255, 255)), $"{name}: solid piece {p} samples a tinted texel at ({cx}, {cy})");
                    if (p.Kind == SpriteKind.Clear)
                        Assert.True(Taps(picture, u, v).All(t => t.A == 0), $"{name}: clear piece {p} samples a shown texel at ({cx}, {cy})");
                }
        }
    }

    [Fact]
    public void APanelsMiddleIsOnePlainPieceAndABigDiscLeavesMostOfItsPixelsPlainOrUndrawn()
    {
        var cover = new SpriteCover(Disc(128));
        var pieces = new List<SpritePiece>();
        SpriteSplit.Split(cover, 188, 48, 552, 108, 0.5f, 0.5f, 0.5f, 0.5f, 0, pieces);
        Assert.Equal(SpriteKind.Solid, Assert.Single(pieces).Kind);

        pieces.Clear();
        SpriteSplit.Split(cover, 20, 1030, 270, 1280, 0, 0, 1, 1, 0, pieces);
        var area = 250f * 250f;
        var solid = pieces.Where(p => p.Kind == SpriteKind.Solid).Sum(p => p.Area);
        var clear = pieces.Where(p => p.Kind == SpriteKind.Clear).Sum(p => p.Area);
        // The disc covers π/4 of its square; all but a rim about a band deep is plain, and the square's corners go undrawn.
        Assert.InRange(solid / area, 0.5, 0.785);
        Assert.InRange(clear / area, 0.05, 0.215);
        // Few enough quads that their setting up does not eat what the pixels save.
        Assert.InRange(pieces.Count, 3, 120);
    }

    [Fact]
    public void CutsInsideTheQuadLieOnTheRasterisersBlockGrid()
    {
        var pieces = new List<SpritePiece>();
        SpriteSplit.Split(new SpriteCover(Disc(128)), 13.3f, 401.7f, 187.9f, 590.2f, 0, 0, 1, 1, 3, pieces);
        foreach (var p in pieces)
        {
            foreach (var x in new[] { p.X0, p.X1 })
                Assert.True(x is 13.3f or 187.9f || x % SpriteSplit.Cell == 0, $"cut at x = {x}");
            foreach (var y in new[] { p.Y0, p.Y1 })
                Assert.True(y is 401.7f or 590.2f || (y - 3) % SpriteSplit.Band == 0, $"cut at y = {y}");
        }
    }

    [Theory]
    [InlineData(8, 8, 55, 19, SpriteKind.Solid)]
    [InlineData(8, 8, 56, 19, SpriteKind.Mixed)]
    [InlineData(0, 0, 63, 7, SpriteKind.Clear)]
    [InlineData(20, 26, 43, 39, SpriteKind.Mixed)]
    [InlineData(30, 12, 30, 12, SpriteKind.Solid)]
    [InlineData(4, 30, 4, 30, SpriteKind.Mixed)]
    [InlineData(-4, -4, 3, 3, SpriteKind.Clear)]
    [InlineData(60, 44, 66, 50, SpriteKind.Clear)]
    [InlineData(-56, 10, -9, 11, SpriteKind.Solid)]
    [InlineData(-57, 10, -9, 11, SpriteKind.Mixed)]
    [InlineData(-70, 10, -9, 11, SpriteKind.Mixed)]
    public void ACoverTellsClearSolidAndMixedBlocksWithIndicesWrappingAsTheSamplerDoes(int x0, int y0, int x1, int y1, SpriteKind kind) =>
        Assert.Equal(kind, new SpriteCover(Icon()).Classify(x0, y0, x1, y1));
}
