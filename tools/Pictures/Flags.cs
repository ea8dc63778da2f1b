/*
 * Draws the language flags from plain shapes. Each public method hands Framed a callback that
 * paints the flag's field in its own coordinates, starting at 0, 0 and sized by the fw and fh it
 * receives; Framed supplies the margin, rounded clip, gloss, shade and edge. A field can therefore
 * paint right up to its corners, and its proportions must come from fw and fh, not from the
 * picture size.
 */
using SkiaSharp;
using static Ghostlane.Tools.Pictures.Shapes;

namespace Ghostlane.Tools.Pictures;

/// <summary>The five language flags, all 3:2 so the language slots line up, with rounded corners, a soft gloss and a thin dark edge.</summary>
public static class Flags
{
    private const float Margin = 3f;

    /// <summary>
    /// The field is 6 pixels smaller than the picture each way, so 192 by 128 leaves 186 by 122.
    /// </summary>
    private static void Framed(SKCanvas c, float w, float h, Action<float, float> field)
    {
        var rect = new SKRect(Margin, Margin, w - Margin, h - Margin);
        var rr = new SKRoundRect(rect, h * 0.09f);
        c.Save();
        c.ClipRoundRect(rr, antialias: true);
        c.Translate(rect.Left, rect.Top);
        field(rect.Width, rect.Height);
        // Restore drops the clip along with the shift, so the clip is set again for the gloss and
        // shade, which use canvas coordinates.
        c.Restore();
        c.Save();
        c.ClipRoundRect(rr, antialias: true);
        using (var gloss = Vertical(rect.Top, rect.Top + rect.Height * 0.55f, new SKColor(255, 255, 255, 70), new SKColor(255, 255, 255, 0)))
            c.DrawRect(rect.Left, rect.Top, rect.Width, rect.Height * 0.55f, gloss);
        using (var shade = Vertical(rect.Bottom - rect.Height * 0.3f, rect.Bottom, new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 40)))
            c.DrawRect(rect.Left, rect.Bottom - rect.Height * 0.3f, rect.Width, rect.Height * 0.3f, shade);
        c.Restore();
        // Drawn outside the clip so that the full stroke shows; its outer 1.25 pixels fit within
        // the margin.
        using var edge = Stroke(new SKColor(16, 24, 32, 200), 2.5f);
        c.DrawRoundRect(rr, edge);
    }

    public static void Japan(SKCanvas c, float w, float h) => Framed(c, w, h, (fw, fh) =>
    {
        c.DrawRect(0, 0, fw, fh, Fill(SKColors.White));
        c.DrawCircle(fw / 2, fh / 2, fh * 0.3f, Fill(new SKColor(0xBC, 0x00, 0x2D)));
    });

    public static void China(SKCanvas c, float w, float h) => Framed(c, w, h, (fw, fh) =>
    {
        c.DrawRect(0, 0, fw, fh, Fill(new SKColor(0xEE, 0x1C, 0x25)));
        // The stars are placed on a grid of 20 units to the flag's height, 6.1 pixels each when fh
        // is 122.
        var u = fh / 20f;
        var yellow = Fill(new SKColor(0xFF, 0xFF, 0x00));
        c.DrawPath(Star(5 * u, 5 * u, 3 * u, 3 * u * 0.382f), yellow);
        foreach (var (x, y) in new[] { (10f, 2f), (12f, 4f), (12f, 7f), (10f, 9f) })
        {
            // Each small star points one tip at the centre of the large one.
            var a = MathF.Atan2(5 - y, 5 - x);
            // For the star at (10, 2) the angle is atan2(3, -5), about 149 degrees, which points
            // left and down on a canvas whose y grows downwards.
            c.DrawPath(Star(x * u, y * u, u, u * 0.382f, a), yellow);
        }
    });

    public static void Taiwan(SKCanvas c, float w, float h) => Framed(c, w, h, (fw, fh) =>
    {
        c.DrawRect(0, 0, fw, fh, Fill(new SKColor(0xFE, 0x00, 0x00)));
        float cw = fw / 2, ch = fh / 2;
        var blue = new SKColor(0x00, 0x00, 0x95);
        c.DrawRect(0, 0, cw, ch, Fill(blue));
        // The sun sits in the middle of the blue quarter, and its radii are shares of that
        // quarter's height.
        float cx = cw / 2, cy = ch / 2, outer = ch * 0.375f, inner = ch * 0.2f;
        var rays = new SKPath();
        for (var i = 0; i < 12; i++)
        {
            // Twelve rays stand 30 degrees apart, starting straight up. Each base spans 15 degrees
            // either way, so neighbours share a base corner.
            var a = -MathF.PI / 2 + i * MathF.PI / 6;
            var b = MathF.PI / 12;
            rays.MoveTo(cx + outer * MathF.Cos(a), cy + outer * MathF.Sin(a));
            rays.LineTo(cx + inner * 1.05f * MathF.Cos(a + b), cy + inner * 1.05f * MathF.Sin(a + b));
            rays.LineTo(cx + inner * 1.05f * MathF.Cos(a - b), cy + inner * 1.05f * MathF.Sin(a - b));
            rays.Close();
        }
        c.DrawPath(rays, Fill(SKColors.White));
        // The blue disc at 1.12 of the inner radius covers the ray bases at 1.05, and the white
        // disc on top leaves a thin blue ring. The order of these three draws matters.
        c.DrawCircle(cx, cy, inner * 1.12f, Fill(blue));
        c.DrawCircle(cx, cy, inner, Fill(SKColors.White));
    });

    public static void UnitedStates(SKCanvas c, float w, float h) => Framed(c, w, h, (fw, fh) =>
    {
        var red = Fill(new SKColor(0xB2, 0x22, 0x34));
        c.DrawRect(0, 0, fw, fh, Fill(SKColors.White));
        var stripe = fh / 13f;
        // Even indices only, so 7 of the 13 stripes are red, the first and last among them.
        for (var i = 0; i < 13; i += 2) c.DrawRect(0, i * stripe, fw, stripe, red);
        float cw = fw * 0.42f, ch = stripe * 7;
        c.DrawRect(0, 0, cw, ch, Fill(new SKColor(0x3C, 0x3B, 0x6E)));
        var white = Fill(SKColors.White);
        // A grid of 12 by 10 steps holds the stars: even rows have 6 at steps 1, 3 to 11, odd rows
        // 5 at steps 2, 4 to 10, which makes 5 * 6 + 4 * 5 = 50.
        float dx = cw / 12f, dy = ch / 10f, r = dy * 0.62f;
        for (var row = 0; row < 9; row++)
        {
            var odd = row % 2 == 1;
            for (var col = 0; col < (odd ? 5 : 6); col++)
            {
                var x = dx * (1 + col * 2 + (odd ? 1 : 0));
                var y = dy * (1 + row);
                c.DrawPath(Star(x, y, r, r * 0.382f), white);
            }
        }
    });

    public static void Korea(SKCanvas c, float w, float h) => Framed(c, w, h, (fw, fh) =>
    {
        c.DrawRect(0, 0, fw, fh, Fill(SKColors.White));
        float cx = fw / 2, cy = fh / 2, r = fh / 4;
        var red = Fill(new SKColor(0xCD, 0x2E, 0x3A));
        var blue = Fill(new SKColor(0x00, 0x47, 0xA0));
        var black = Fill(SKColors.Black);
        // The circle's dividing line and the trigrams follow the diagonal from the top-left corner.
        var diag = MathF.Atan2(fh, fw) * 180f / MathF.PI;

        c.Save();
        c.Translate(cx, cy);
        c.RotateDegrees(diag);
        // In the turned frame the whole disc is blue and the half above the x axis is painted red.
        // The two half-size discs then push red across the axis on the left and blue on the right,
        // which bends the straight divide into an S, so they must come last.
        c.DrawCircle(0, 0, r, blue);
        using (var top = new SKPath())
        {
            top.AddArc(new SKRect(-r, -r, r, r), 180, 180);
            top.Close();
            c.DrawPath(top, red);
        }
        c.DrawCircle(-r / 2, 0, r / 2, red);
        c.DrawCircle(r / 2, 0, r / 2, blue);
        c.Restore();

        // Trigrams: solid (true) or broken bars, innermost first, at the four diagonal corners.
        var grams = new (float Angle, bool[] Bars)[]
        {
            (180 + diag, [true, true, true]),        // top-left
            (diag, [false, false, false]),           // bottom-right
            (-diag, [false, true, false]),           // top-right
            (180 - diag, [true, false, true]),       // bottom-left
        };
        float len = r, bar = r / 6, gap = r / 12;
        foreach (var (angle, bars) in grams)
        {
            c.Save();
            c.Translate(cx, cy);
            c.RotateDegrees(angle);
            for (var i = 0; i < 3; i++)
            {
                // After the turn, x points outwards from the centre. With r = 30.5 the three bars
                // start at about 45.8, 53.4 and 61 and end at 66.1, well inside the corner about
                // 111 away.
                var x = r * 1.5f + i * (bar + gap);
                if (bars[i]) c.DrawRect(x, -len / 2, bar, len, black);
                else
                {
                    // A broken bar is two pieces with a space of r / 12 around the axis, and its
                    // overall length equals that of a solid one.
                    c.DrawRect(x, -len / 2, bar, len / 2 - gap / 2, black);
                    c.DrawRect(x, gap / 2, bar, len / 2 - gap / 2, black);
                }
            }
            c.Restore();
        }
    });
}
