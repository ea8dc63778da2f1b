/*
 * Builds the outlines and antialiased paints from which pictures are drawn with SkiaSharp, giving
 * each caller a new object of its own to dispose.
 */
using SkiaSharp;

namespace Ghostlane.Tools.Pictures;

/// <summary>Path and paint helpers the pictures share.</summary>
public static class Shapes
{
    /// <summary>A five-pointed star centred on (cx, cy) with its first point at <paramref name="angle"/> radians (−π/2 points up).</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, float angle = -MathF.PI / 2, int points = 5)
    {
        var path = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps take the outer radius and odd steps the inner, so tips and notches
            // alternate. Five points make ten corners 36° apart, with the next tip at step 2, 72°
            // on.
            var r = i % 2 == 0 ? outer : inner;
            var a = angle + i * MathF.PI / points;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) =>
        new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };

    /// <summary>
    /// Blends from a at height top to b at height bottom; Clamp keeps plain a above and plain b
    /// below.
    /// </summary>
    public static SKPaint Vertical(float top, float bottom, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom), [a, b], SKShaderTileMode.Clamp),
    };

    /// <summary>
    /// Blends from a at the centre to b at distance r, and Clamp keeps b beyond that.
    /// </summary>
    public static SKPaint Radial(float cx, float cy, float r, SKColor a, SKColor b) => new()
    {
        IsAntialias = true,
        Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r, [a, b], SKShaderTileMode.Clamp),
    };
}
