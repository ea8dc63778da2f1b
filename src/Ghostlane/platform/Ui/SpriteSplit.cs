namespace Ghostlane.Platform;

/// <summary>
/// Cuts a picture quad drawn upright on the window into pieces by what its texels hold: clear pieces need no drawing,
/// solid ones (opaque white) no texture fetch, the rest draw as before. A software rasteriser pays per pixel for both,
/// and a rounded panel or an icon is mostly one or the other.
/// </summary>
public static class SpriteSplit
{
    // Cuts lie on a grid of the rasteriser's 4-pixel blocks, so no block is shaded for two pieces; bands run 16 rows.
    public const int Cell = 4, Band = 16;
    // A clear or solid run narrower than this stays with its textured neighbours: one quad fewer is worth more.
    public const float MinRun = 8;

    /// <summary>
    /// Pieces of the quad from (x0, y0) to (x1, y1) in window pixels, y down, whose texture coordinates run from u0 at x0
    /// to u1 at x1 and from v0 at y0 to v1 at y1; grid rows lie where y − gridY is a multiple of <see cref="Cell"/>.
    /// The pieces tile the quad exactly and keep its texture mapping.
    /// </summary>
    public static void Split(SpriteCover cover, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, float gridY, List<SpritePiece> into)
    {
        if (!(x1 > x0) || !(y1 > y0)) return;
        Span<float> xs = stackalloc float[Math.Clamp((int)((x1 - x0) / Cell) + 3, 2, 1024)];
        var nx = Cuts(x0, x1, 0, Cell, xs);
        Span<float> ys = stackalloc float[Math.Clamp((int)((y1 - y0) / Band) + 3, 2, 1024)];
        var ny = Cuts(y0, y1, gridY, Band, ys);
        if (nx < 0 || ny < 0)
        {
            into.Add(new SpritePiece(x0, y0, x1, y1, u0, v0, u1, v1, SpriteKind.Mixed));
            return;
        }
        Span<SpriteKind> kinds = stackalloc SpriteKind[nx - 1];
        Span<int> runStart = stackalloc int[nx];
        Span<SpriteKind> runKind = stackalloc SpriteKind[nx];
        var bandStart = into.Count;
        var lastRuns = 0;
        for (var j = 0; j + 1 < ny; j++)
        {
            var ya = ys[j];
            var yb = ys[j + 1];
            for (var i = 0; i + 1 < nx; i++) kinds[i] = Classify(cover, x0, x1, u0, u1, y0, y1, v0, v1, xs[i], xs[i + 1], ya, yb);
            var runs = Runs(kinds, xs, runStart, runKind);
            // A band laid out as the one above it extends that one's pieces downwards.
            if (j > 0 && runs == lastRuns && SameRuns(into, bandStart, runs, xs, runStart, runKind))
            {
                for (var r = 0; r < runs; r++)
                {
                    var p = into[bandStart + r];
                    into[bandStart + r] = p with { Y1 = yb, V1 = Lerp(v0, v1, (yb - y0) / (y1 - y0)) };
                }
                continue;
            }
            bandStart = into.Count;
            lastRuns = runs;
            var va = Lerp(v0, v1, (ya - y0) / (y1 - y0));
            var vb = Lerp(v0, v1, (yb - y0) / (y1 - y0));
            for (var r = 0; r < runs; r++)
            {
                var xa = xs[runStart[r]];
                var xb = r + 1 < runs ? xs[runStart[r + 1]] : x1;
                into.Add(new SpritePiece(xa, ya, xb, yb, Lerp(u0, u1, (xa - x0) / (x1 - x0)), va, Lerp(u0, u1, (xb - x0) / (x1 - x0)), vb, runKind[r]));
            }
        }
    }

    /// <summary>The kind of every texel a bilinear sample anywhere between the two texture coordinates may read.</summary>
    public static SpriteKind Classify(SpriteCover cover, float u0, float v0, float u1, float v1)
    {
        var (tx0, tx1) = Texels(MathF.Min(u0, u1), MathF.Max(u0, u1), cover.Width);
        var (ty0, ty1) = Texels(MathF.Min(v0, v1), MathF.Max(v0, v1), cover.Height);
        return cover.Classify(tx0, ty0, tx1, ty1);
    }

    private static float Lerp(float a, float b, float t) => t <= 0 ? a : t >= 1 ? b : a + (b - a) * t;

    /// <summary>The cut positions from a to b: both ends and every grid line between; −1 when there would be too many.</summary>
    private static int Cuts(float a, float b, float origin, int step, Span<float> into)
    {
        var n = 0;
        into[n++] = a;
        var k = MathF.Floor((a - origin) / step) + 1;
        for (var c = origin + k * step; c < b; c += step)
        {
            if (c <= a) continue;
            if (n >= into.Length - 1) return -1;
            into[n++] = c;
        }
        into[n++] = b;
        return n;
    }

    /// <summary>Runs of one kind across the band's cells, narrow clear or solid runs folded into the textured ones.</summary>
    private static int Runs(ReadOnlySpan<SpriteKind> kinds, ReadOnlySpan<float> xs, Span<int> start, Span<SpriteKind> kind)
    {
        var n = 0;
        for (var i = 0; i < kinds.Length; i++)
        {
            if (n > 0 && kind[n - 1] == kinds[i]) continue;
            start[n] = i;
            kind[n++] = kinds[i];
        }
        if (n == 1) return 1;
        // Fold the narrow ones, then join neighbours that became alike.
        for (var r = 0; r < n; r++)
        {
            var end = r + 1 < n ? xs[start[r + 1]] : xs[kinds.Length];
            if (kind[r] != SpriteKind.Mixed && end - xs[start[r]] < MinRun) kind[r] = SpriteKind.Mixed;
        }
        var m = 0;
        for (var r = 0; r < n; r++)
        {
            if (m > 0 && kind[m - 1] == kind[r]) continue;
            start[m] = start[r];
            kind[m++] = kind[r];
        }
        return m;
    }

    private static bool SameRuns(List<SpritePiece> pieces, int from, int runs, ReadOnlySpan<float> xs, ReadOnlySpan<int> start, ReadOnlySpan<SpriteKind> kind)
    {
        for (var r = 0; r < runs; r++)
        {
            var p = pieces[from + r];
            if (p.Kind != kind[r] || p.X0 != xs[start[r]]) return false;
        }
        return true;
    }

    /// <summary>The kind of every texel a bilinear sample at any point of the cell may read, with a texel to spare each side.</summary>
    private static SpriteKind Classify(SpriteCover cover, float x0, float x1, float u0, float u1, float y0, float y1, float v0, float v1, float xa, float xb, float ya, float yb)
    {
        return Classify(cover, Lerp(u0, u1, (xa - x0) / (x1 - x0)), Lerp(v0, v1, (ya - y0) / (y1 - y0)),
            Lerp(u0, u1, (xb - x0) / (x1 - x0)), Lerp(v0, v1, (yb - y0) / (y1 - y0)));
    }

    private static (int, int) Texels(float a, float b, int n) =>
        ((int)MathF.Floor(a * n - 0.5f) - 1, (int)MathF.Floor(b * n - 0.5f) + 2);
}
