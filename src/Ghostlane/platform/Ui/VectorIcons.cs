/*
 * Rasterises interface icons by name with Skia and hands each back as a texture. Make checks the
 * name against Names, prepares a cleared bitmap, a canvas and two paints, and passes them to Draw,
 * which picks the shapes in one switch. The finished pixels are then copied into a new Texture.
 * Nothing is cached, so asking twice for a name draws it twice and yields two textures.
 */
using SkiaSharp;

namespace Ghostlane.Platform;

/// <summary>The interface's icons, drawn as vector shapes at twice the size they are shown, white on transparent.</summary>
public static class VectorIcons
{
    /// <summary>
    /// Draw's coordinates are literals for a 128-unit square centred on 64, so changing this alone
    /// would crop the icons or leave them in a corner, not scale them.
    /// </summary>
    private const int Size = 128;

    /// <summary>
    /// A new icon needs an entry here and a case in Draw: without the entry Make returns null, and
    /// without the case it returns a fully transparent texture.
    /// </summary>
    public static readonly string[] Names =
        ["icon_star", "icon_lock", "icon_pause", "icon_sound_on", "icon_sound_off", "icon_gold", "icon_back", "icon_gear",
         "icon_flag", "icon_trophy", "icon_car", "icon_play", "icon_person", "icon_check", "icon_grid", "icon_pen", "icon_globe", "icon_offline", "icon_share"];

    /// <summary>
    /// The result is null for an unlisted name or when Skia cannot be loaded, so callers must cope
    /// with having no icon.
    /// </summary>
    public static Texture? Make(string name)
    {
        if (Array.IndexOf(Names, name) < 0) return null;
        try
        {
            // Unpremultiplied alpha keeps colour apart from coverage: a half-covered edge pixel is
            // stored as white with alpha near 128, not as grey.
            using var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using (var c = new SKCanvas(bmp))
            {
                c.Clear(SKColors.Transparent);
                using var fill = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };
                // The cases in Draw that stroke with this paint set their own width first, so 12
                // is only a starting value. The paint lives for one call, so a width cannot carry
                // over to the next icon.
                using var line = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };
                Draw(name, c, fill, line);
            }
            var t = new Texture(Size, Size);
            // The count comes from the texture, so the bitmap must supply at least that much or
            // the copy throws; it holds 128 × 128 × 4 = 65,536 bytes, top row first.
            Array.Copy(bmp.Bytes, t.Pixels, t.Pixels.Length);
            t.Changed();
            return t;
        }
        catch (Exception e) when (e is DllNotFoundException or TypeInitializationException)
        {
            // A missing native library surfaces as the first exception type, or as the second when
            // it fails inside a static initialiser. Other exceptions still reach the caller.
            return null;
        }
    }

    /// <summary>
    /// Y grows downwards and positive angles turn clockwise. Later shapes paint over earlier ones,
    /// which matters wherever a Clear paint cuts a hole.
    /// </summary>
    private static void Draw(string name, SKCanvas c, SKPaint fill, SKPaint line)
    {
        switch (name)
        {
            case "icon_star":
            {
                using var p = new SKPath();
                for (var i = 0; i < 10; i++)
                {
                    // Ten vertices, 36 degrees apart, alternate between tip and notch. The first
                    // lies at -90 degrees, straight up: (64, 68 - 60) = (64, 8).
                    var r = i % 2 == 0 ? 60f : 25f;
                    var a = -MathF.PI / 2 + i * MathF.PI / 5;
                    var x = 64 + r * MathF.Cos(a);
                    // The centre sits at 68 because a star reaches less far below its centre than
                    // above: the tips span about 8 to 116.5.
                    var y = 68 + r * MathF.Sin(a);
                    if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
                }
                p.Close();
                // Stroking the outline as well rounds the tips and grows the shape by half the
                // stroke width, 3 units.
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 6, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(p, round);
                break;
            }
            case "icon_lock":
                c.DrawRoundRect(new SKRect(22, 56, 106, 118), 12, 12, fill);
                using (var shackle = new SKPath())
                {
                    shackle.MoveTo(40, 58);
                    shackle.LineTo(40, 40);
                    // The half turn starts at the left of its box, (40, 40), where the path
                    // already is, and passes over the top to (88, 40), so the shackle stays one
                    // unbroken line.
                    shackle.ArcTo(new SKRect(40, 16, 88, 64), 180, 180, false);
                    shackle.LineTo(88, 58);
                    line.StrokeWidth = 13;
                    c.DrawPath(shackle, line);
                }
                // Clear erases to transparent whatever the paint's colour, so the keyhole must
                // come after the body.
                using (var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
                {
                    c.DrawCircle(64, 82, 9, hole);
                    c.DrawRect(60, 84, 8, 18, hole);
                }
                break;
            case "icon_pause":
                c.DrawRoundRect(new SKRect(30, 20, 56, 108), 8, 8, fill);
                c.DrawRoundRect(new SKRect(72, 20, 98, 108), 8, 8, fill);
                break;
            case "icon_sound_on":
            case "icon_sound_off":
            {
                using var p = new SKPath();
                p.MoveTo(14, 48); p.LineTo(38, 48); p.LineTo(66, 22); p.LineTo(66, 106); p.LineTo(38, 80); p.LineTo(14, 80); p.Close();
                c.DrawPath(p, fill);
                line.StrokeWidth = 10;
                if (name == "icon_sound_on")
                {
                    // Starting at -50 and sweeping 100 centres the wave on 0 degrees, pointing
                    // right, away from the speaker.
                    c.DrawArc(new SKRect(56, 40, 96, 88), -50, 100, false, line);
                    c.DrawArc(new SKRect(50, 20, 118, 108), -50, 100, false, line);
                }
                else
                {
                    c.DrawLine(80, 46, 114, 82, line);
                    c.DrawLine(114, 46, 80, 82, line);
                }
                break;
            }
            case "icon_gold":
                c.DrawCircle(64, 64, 58, fill);
                using (var inner = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150), Style = SKPaintStyle.Stroke, StrokeWidth = 7 })
                    c.DrawCircle(64, 64, 42, inner);
                using (var g = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 150), Style = SKPaintStyle.Fill })
                    c.DrawRect(56, 38, 16, 52, g);
                break;
            case "icon_back":
            {
                line.StrokeWidth = 14;
                using var p = new SKPath();
                p.MoveTo(76, 22); p.LineTo(34, 64); p.LineTo(76, 106);
                c.DrawPath(p, line);
                break;
            }
            case "icon_play":
            {
                using var p = new SKPath();
                p.MoveTo(38, 20); p.LineTo(108, 64); p.LineTo(38, 108); p.Close();
                using var round = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.StrokeAndFill, StrokeWidth = 10, StrokeJoin = SKStrokeJoin.Round };
                c.DrawPath(p, round);
                break;
            }
            case "icon_gear":
            {
                for (var i = 0; i < 8; i++)
                {
                    // Save and Restore keep each turn measured from upright; without them the
                    // angles would add up and the teeth would land unevenly.
                    c.Save();
                    c.RotateDegrees(i * 45, 64, 64);
                    c.DrawRoundRect(new SKRect(54, 6, 74, 34), 4, 4, fill);
                    c.Restore();
                }
                c.DrawCircle(64, 64, 40, fill);
                using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
                c.DrawCircle(64, 64, 16, hole);
                break;
            }
            case "icon_flag":
            {
                line.StrokeWidth = 9;
                c.DrawLine(26, 14, 26, 118, line);
                // Cells whose x + y is even are filled, 10 of 20. Five columns of 16 and four rows
                // of 14 cover exactly the 80 × 56 border drawn below.
                for (var y = 0; y < 4; y++)
                    for (var x = 0; x < 5; x++)
                        if ((x + y) % 2 == 0) c.DrawRect(30 + x * 16, 16 + y * 14, 16, 14, fill);
                using var edge = new SKPaint { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = 4 };
                c.DrawRect(30, 16, 80, 56, edge);
                break;
            }
            case "icon_trophy":
            {
                using var p = new SKPath();
                p.MoveTo(32, 14); p.LineTo(96, 14); p.LineTo(92, 52); p.QuadTo(64, 86, 36, 52); p.Close();
                c.DrawPath(p, fill);
                line.StrokeWidth = 9;
                // This sweep runs from the bottom through the left to the top; the next one
                // mirrors it on the right.
                c.DrawArc(new SKRect(12, 20, 44, 56), 90, 180, false, line);
                c.DrawArc(new SKRect(84, 20, 116, 56), -90, 180, false, line);
                c.DrawRect(56, 74, 16, 24, fill);
                c.DrawRoundRect(new SKRect(34, 96, 94, 114), 5, 5, fill);
                break;
            }
            case "icon_car":
            {
                using var body = new SKPath();
                body.MoveTo(10, 84); body.LineTo(14, 62); body.LineTo(36, 56); body.LineTo(52, 36); body.LineTo(90, 36);
                body.LineTo(106, 56); body.LineTo(118, 62); body.LineTo(118, 84); body.Close();
                c.DrawPath(body, fill);
                using var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear };
                c.DrawRect(56, 42, 14, 16, hole);
                c.DrawRect(76, 42, 14, 16, hole);
                // Each wheel is cleared at radius 17, then filled at 12, leaving a 5-unit gap
                // between tyre and body. The order cannot be swapped.
                c.DrawCircle(36, 88, 17, hole);
                c.DrawCircle(94, 88, 17, hole);
                c.DrawCircle(36, 88, 12, fill);
                c.DrawCircle(94, 88, 12, fill);
                break;
            }
            case "icon_person":
                c.DrawCircle(64, 40, 26, fill);
                // Two radii of 30 exceed the height of 52, so Skia scales them to 26 and the ends
                // become half circles.
                c.DrawRoundRect(new SKRect(20, 72, 108, 124), 30, 30, fill);
                break;
            case "icon_check":
            {
                line.StrokeWidth = 16;
                using var p = new SKPath();
                p.MoveTo(22, 66); p.LineTo(52, 96); p.LineTo(108, 34);
                c.DrawPath(p, line);
                break;
            }
            case "icon_grid":
                // Tiles are 28 wide at a step of 36, leaving gaps of 8; the last ends at 114,
                // matching the 14-unit margin at the start.
                for (var y = 0; y < 3; y++)
                    for (var x = 0; x < 3; x++)
                        c.DrawRoundRect(new SKRect(14 + x * 36, 14 + y * 36, 42 + x * 36, 42 + y * 36), 6, 6, fill);
                break;
            case "icon_pen":
            {
                using var p = new SKPath();
                p.MoveTo(86, 16); p.LineTo(112, 42); p.LineTo(48, 106); p.LineTo(16, 112); p.LineTo(22, 80); p.Close();
                c.DrawPath(p, fill);
                break;
            }
            case "icon_globe":
                line.StrokeWidth = 8;
                c.DrawCircle(64, 64, 52, line);
                c.DrawOval(64, 64, 22, 52, line);
                c.DrawLine(12, 64, 116, 64, line);
                // At 26 units from the centre the circle's half-width is √(52² - 26²) ≈ 45, so
                // lines from 20 to 108 end within the ring's stroke.
                c.DrawLine(20, 38, 108, 38, line);
                c.DrawLine(20, 90, 108, 90, line);
                break;
            case "icon_share":
                line.StrokeWidth = 10;
                c.DrawLine(34, 64, 94, 30, line);
                c.DrawLine(34, 64, 94, 98, line);
                c.DrawCircle(32, 64, 18, fill);
                c.DrawCircle(96, 28, 18, fill);
                c.DrawCircle(96, 100, 18, fill);
                break;
            case "icon_offline":
                line.StrokeWidth = 10;
                // From 215 degrees, a sweep of 110 ends at 325, symmetrical about straight up.
                // Both arcs share the centre (64, 84), with radii 50 and 30.
                c.DrawArc(new SKRect(14, 34, 114, 134), 215, 110, false, line);
                c.DrawArc(new SKRect(34, 54, 94, 114), 215, 110, false, line);
                c.DrawCircle(64, 98, 9, fill);
                line.StrokeWidth = 11;
                c.DrawLine(22, 18, 108, 112, line);
                break;
        }
    }
}
