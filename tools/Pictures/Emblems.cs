/*
 * Draws the interface emblems and shop items straight onto a canvas, with sizes given as shares of
 * the w and h passed in, so a drawing scales with its picture. Depth comes only from paint order:
 * a dark shape or wide dark stroke goes down first, and a smaller or narrower bright one on top
 * leaves the rim visible. Coin and CoinPile share CoinAt, while the other methods stand alone. No
 * state is kept between calls beyond the fixed colours.
 */
using SkiaSharp;
using static Ghostlane.Tools.Pictures.Shapes;

namespace Ghostlane.Tools.Pictures;

/// <summary>Stars, gold, lock, check, trophy, gift and the shop items: bright shapes with a dark outline that read over any backdrop.</summary>
public static class Emblems
{
    private static readonly SKColor Outline = new(0x10, 0x18, 0x20);
    private static readonly SKColor GoldLight = new(0xFF, 0xE6, 0x8A);
    private static readonly SKColor Gold = new(0xFF, 0xC5, 0x3D);
    private static readonly SKColor GoldDark = new(0xC9, 0x85, 0x0C);

    /// <summary>
    /// The outline stroke is centred on the path and drawn first, so the fill covers its inner half
    /// and only w * 0.03 shows outside. The centre sits a little below the middle, at 0.53 of the
    /// height.
    /// </summary>
    public static void Star(SKCanvas c, float w, float h, bool lit)
    {
        float cx = w / 2, cy = h * 0.53f, r = w * 0.44f;
        using var path = Shapes.Star(cx, cy, r, r * 0.5f);
        c.DrawPath(path, Stroke(Outline, w * 0.06f));
        if (lit)
        {
            c.DrawPath(path, Vertical(cy - r, cy + r, GoldLight, GoldDark));
            using var shine = Shapes.Star(cx, cy - r * 0.06f, r * 0.62f, r * 0.3f);
            c.DrawPath(shine, Vertical(cy - r, cy + r * 0.4f, new SKColor(255, 255, 255, 150), new SKColor(255, 255, 255, 0)));
        }
        else
        {
            // Unlit, the gradient runs from dark at the top to lighter at the bottom, the reverse
            // of the lit star, and there is no shine.
            c.DrawPath(path, Vertical(cy - r, cy + r, new SKColor(0x1A, 0x22, 0x2C), new SKColor(0x34, 0x40, 0x4E)));
        }
    }

    /// <summary>
    /// Paints one coin from the outside in: the dark disc of radius r, then gold at 0.92 r, which
    /// leaves a rim of 0.08 r. Nothing but the outer disc sets the extent, so callers can place
    /// coins by r alone.
    /// </summary>
    private static void CoinAt(SKCanvas c, float cx, float cy, float r)
    {
        c.DrawCircle(cx, cy, r, Fill(Outline));
        c.DrawCircle(cx, cy, r * 0.92f, Vertical(cy - r, cy + r, GoldLight, GoldDark));
        c.DrawCircle(cx, cy, r * 0.7f, Stroke(new SKColor(0xA8, 0x6A, 0x05, 200), r * 0.07f));
        using var star = Shapes.Star(cx, cy + r * 0.03f, r * 0.45f, r * 0.2f);
        c.DrawPath(star, Fill(new SKColor(0xFF, 0xF3, 0xC4)));
        c.DrawPath(star, Stroke(new SKColor(0xA8, 0x6A, 0x05), r * 0.05f));
        using var gloss = new SKPath();
        // Angles run clockwise from the right, so 200 plus a sweep of 90 covers the upper left and
        // ends just past the top.
        gloss.AddArc(new SKRect(cx - r * 0.8f, cy - r * 0.8f, cx + r * 0.8f, cy + r * 0.8f), 200, 90);
        c.DrawPath(gloss, Stroke(new SKColor(255, 255, 255, 170), r * 0.1f));
    }

    public static void Coin(SKCanvas c, float w, float h) => CoinAt(c, w / 2, h / 2, w * 0.46f);

    /// <summary>A heap of <paramref name="count"/> coins: rows that grow downwards so the heap sits on the bottom edge.</summary>
    public static void CoinPile(SKCanvas c, float w, float h, int count)
    {
        // Rows are filled with 1, 2, 3 and so on until the coins run out, the last taking what is
        // left: 5 coins give 1, 2, 2, and 10 give 1, 2, 3, 4. The count must be at least 1, as Max
        // below throws on an empty list.
        var rows = new List<int>();
        var left = count;
        for (var n = 1; left > 0; n++)
        {
            rows.Add(Math.Min(n, left));
            left -= n;
        }
        rows.Reverse(); // widest row at the bottom
        var widest = rows.Max();
        // The radius is the largest that fits both ways. Five coins on 192 by 192 allow 192 / 4.4
        // = 43.6 across but 192 / 5.25 = 36.6 down, so r is 36.6.
        var r = MathF.Min(w / (widest * 2f + 0.4f), h / (rows.Count * 1.55f + 0.6f));
        for (var row = 0; row < rows.Count; row++)
        {
            var n = rows[row];
            // Row 0 is the lowest. Rows are 1.55 r apart, less than a coin's diameter, so each row
            // overlaps the one below and must be drawn after it.
            var y = h - r * 1.1f - row * r * 1.55f;
            // Centres in a row are 2 r apart, so starting (n - 1) * r left of the middle centres
            // the row.
            var x0 = w / 2 - (n - 1) * r;
            for (var i = 0; i < n; i++) CoinAt(c, x0 + i * r * 2, y, r);
        }
    }

    public static void Lock(SKCanvas c, float w, float h)
    {
        // Despite its name this is the dark outline paint; the pale stroke of half the width drawn
        // over it leaves w * 0.05 of dark on each side.
        var steel = Stroke(Outline, w * 0.2f);
        var shackle = new SKRect(w * 0.28f, h * 0.1f, w * 0.72f, h * 0.62f);
        using (var arc = new SKPath())
        {
            // The arc runs from the left end over the top to the right end, where the right leg
            // continues it. The left leg needs its own MoveTo. Both legs stop at 0.5 h, behind the
            // body that starts at 0.42 h and is painted later.
            arc.AddArc(shackle, 180, 180);
            arc.LineTo(shackle.Right, h * 0.5f);
            arc.MoveTo(shackle.Left, shackle.MidY);
            arc.LineTo(shackle.Left, h * 0.5f);
            c.DrawPath(arc, steel);
            c.DrawPath(arc, Stroke(new SKColor(0xC8, 0xD2, 0xDC), w * 0.1f));
        }
        var body = new SKRoundRect(new SKRect(w * 0.14f, h * 0.42f, w * 0.86f, h * 0.94f), w * 0.1f);
        c.DrawRoundRect(body, Fill(Outline));
        // Deflate changes body itself, so the full-size outline has to be drawn before it, and the
        // gradient below takes the reduced rectangle.
        body.Deflate(w * 0.04f, w * 0.04f);
        c.DrawRoundRect(body, Vertical(body.Rect.Top, body.Rect.Bottom, GoldLight, GoldDark));
        c.DrawCircle(w / 2, h * 0.63f, w * 0.08f, Fill(Outline));
        c.DrawRect(w * 0.47f, h * 0.65f, w * 0.06f, h * 0.15f, Fill(Outline));
    }

    /// <summary>
    /// The green disc is w * 0.05 smaller in radius than the dark one, a ring of 6.4 pixels at a
    /// width of 128.
    /// </summary>
    public static void Check(SKCanvas c, float w, float h)
    {
        c.DrawCircle(w / 2, h / 2, w * 0.46f, Fill(Outline));
        c.DrawCircle(w / 2, h / 2, w * 0.41f, Vertical(0, h, new SKColor(0x5B, 0xE3, 0x8C), new SKColor(0x12, 0x9A, 0x55)));
        using var tick = new SKPath();
        tick.MoveTo(w * 0.29f, h * 0.52f);
        tick.LineTo(w * 0.44f, h * 0.67f);
        tick.LineTo(w * 0.72f, h * 0.36f);
        c.DrawPath(tick, Stroke(SKColors.White, w * 0.1f));
    }

    public static void Trophy(SKCanvas c, float w, float h)
    {
        var gold = Vertical(h * 0.1f, h * 0.9f, GoldLight, GoldDark);
        var edge = Stroke(Outline, w * 0.035f);
        using var cup = new SKPath();
        cup.MoveTo(w * 0.26f, h * 0.12f);
        cup.LineTo(w * 0.74f, h * 0.12f);
        cup.CubicTo(w * 0.74f, h * 0.45f, w * 0.62f, h * 0.56f, w * 0.54f, h * 0.6f);
        cup.LineTo(w * 0.54f, h * 0.72f);
        cup.LineTo(w * 0.46f, h * 0.72f);
        cup.LineTo(w * 0.46f, h * 0.6f);
        cup.CubicTo(w * 0.38f, h * 0.56f, w * 0.26f, h * 0.45f, w * 0.26f, h * 0.12f);
        cup.Close();
        using var handles = new SKPath();
        handles.AddOval(new SKRect(w * 0.12f, h * 0.16f, w * 0.34f, h * 0.42f));
        handles.AddOval(new SKRect(w * 0.66f, h * 0.16f, w * 0.88f, h * 0.42f));
        // The handles go down before the cup, which hides the parts of the ovals that reach inside
        // it.
        c.DrawPath(handles, Stroke(Outline, w * 0.075f));
        c.DrawPath(handles, Stroke(Gold, w * 0.04f));
        c.DrawPath(cup, gold);
        c.DrawPath(cup, edge);
        var plinth = new SKRoundRect(new SKRect(w * 0.3f, h * 0.72f, w * 0.7f, h * 0.9f), w * 0.03f);
        c.DrawRoundRect(plinth, Fill(new SKColor(0x7B, 0x5C, 0xFF)));
        c.DrawRoundRect(plinth, edge);
        using var star = Shapes.Star(w / 2, h * 0.3f, w * 0.1f, w * 0.045f);
        c.DrawPath(star, Fill(new SKColor(255, 255, 255, 220)));
    }

    public static void Gift(SKCanvas c, float w, float h)
    {
        var edge = Stroke(Outline, w * 0.035f);
        var box = new SKRect(w * 0.16f, h * 0.42f, w * 0.84f, h * 0.9f);
        var lid = new SKRect(w * 0.1f, h * 0.3f, w * 0.9f, h * 0.44f);
        var teal = Vertical(box.Top, box.Bottom, new SKColor(0x3F, 0xDB, 0xCB), new SKColor(0x0C, 0x86, 0x7B));
        c.DrawRect(box, teal);
        c.DrawRect(box, edge);
        c.DrawRect(lid, Vertical(lid.Top, lid.Bottom, new SKColor(0x5F, 0xF0, 0xE0), new SKColor(0x12, 0xB5, 0xA6)));
        c.DrawRect(lid, edge);
        var ribbon = Fill(new SKColor(0xFF, 0x8A, 0x00));
        // One strip runs from the top of the lid to the bottom of the box, so it must follow both
        // of them to cross the seam.
        c.DrawRect(w * 0.44f, lid.Top, w * 0.12f, box.Bottom - lid.Top, ribbon);
        c.DrawRect(w * 0.44f, lid.Top, w * 0.12f, box.Bottom - lid.Top, edge);
        foreach (var side in new[] { -1f, 1f })
        {
            using var loop = new SKPath();
            loop.MoveTo(w / 2, lid.Top);
            // Side mirrors the loop to the left or right. The curve does not reach its control
            // points: its top lies near 0.135 h, not 0.06 h.
            loop.CubicTo(w / 2 + side * w * 0.05f, h * 0.06f, w / 2 + side * w * 0.34f, h * 0.1f, w / 2 + side * w * 0.06f, lid.Top);
            loop.Close();
            c.DrawPath(loop, ribbon);
            c.DrawPath(loop, edge);
        }
    }

    /// <summary>The ad-free item: a screen with a slash across it.</summary>
    public static void NoAds(SKCanvas c, float w, float h)
    {
        var screen = new SKRoundRect(new SKRect(w * 0.14f, h * 0.22f, w * 0.86f, h * 0.72f), w * 0.05f);
        c.DrawRoundRect(screen, Fill(Outline));
        var inner = new SKRoundRect(new SKRect(w * 0.19f, h * 0.27f, w * 0.81f, h * 0.67f), w * 0.03f);
        c.DrawRoundRect(inner, Vertical(inner.Rect.Top, inner.Rect.Bottom, new SKColor(0x7B, 0x5C, 0xFF), new SKColor(0x3A, 0x22, 0xB0)));
        using (var play = new SKPath())
        {
            play.MoveTo(w * 0.44f, h * 0.37f);
            play.LineTo(w * 0.6f, h * 0.47f);
            play.LineTo(w * 0.44f, h * 0.57f);
            play.Close();
            c.DrawPath(play, Fill(SKColors.White));
        }
        c.DrawRect(w * 0.4f, h * 0.72f, w * 0.2f, h * 0.08f, Fill(Outline));
        c.DrawRoundRect(new SKRoundRect(new SKRect(w * 0.3f, h * 0.79f, w * 0.7f, h * 0.84f), w * 0.02f), Fill(Outline));
        c.DrawCircle(w / 2, h * 0.5f, w * 0.4f, Stroke(Outline, w * 0.11f));
        c.DrawCircle(w / 2, h * 0.5f, w * 0.4f, Stroke(new SKColor(0xFF, 0x4D, 0x4F), w * 0.07f));
        var a = MathF.PI * 0.75f;
        // The slash starts on the ring at 135 degrees, the upper left; sine is subtracted because
        // y grows downwards. At 256 by 256 that is about (55.6, 55.6).
        var p = new SKPoint(w / 2 + w * 0.4f * MathF.Cos(a), h * 0.5f - w * 0.4f * MathF.Sin(a));
        // Mirroring through the picture's centre gives the opposite end, about (200.4, 200.4),
        // which works because the ring has that same centre.
        var q = new SKPoint(w - p.X, h - p.Y);
        c.DrawLine(p, q, Stroke(Outline, w * 0.11f));
        c.DrawLine(p, q, Stroke(new SKColor(0xFF, 0x4D, 0x4F), w * 0.07f));
    }
}
