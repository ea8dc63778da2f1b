/*
 * Lists the shipped pictures and turns any of them into PNG bytes. An entry pairs a name and pixel
 * size with a drawing method from Flags or Emblems, and Encode calls that method on a fresh
 * transparent surface of that size.
 */
using SkiaSharp;

namespace Ghostlane.Tools.Pictures;

/// <summary>Every picture of the book, and the one way they are turned into PNG bytes (no clock, no randomness: the same bytes every run).</summary>
public static class PictureBook
{
    /// <summary>
    /// Flags are 3:2 and the emblems square. Lambdas supply the extra argument of Star and
    /// CoinPile; piles of 3, 6, 10 and 15 fill complete triangles.
    /// </summary>
    public static IReadOnlyList<Picture> All { get; } =
    [
        new("flag_kr", 192, 128, Flags.Korea),
        new("flag_jp", 192, 128, Flags.Japan),
        new("flag_cn", 192, 128, Flags.China),
        new("flag_tw", 192, 128, Flags.Taiwan),
        new("flag_us", 192, 128, Flags.UnitedStates),
        new("ui_star", 144, 144, (c, w, h) => Emblems.Star(c, w, h, true)),
        new("ui_star_empty", 144, 144, (c, w, h) => Emblems.Star(c, w, h, false)),
        new("ui_gold", 96, 96, Emblems.Coin),
        new("ui_gold_pile", 192, 192, (c, w, h) => Emblems.CoinPile(c, w, h, 5)),
        new("ui_lock", 112, 112, Emblems.Lock),
        new("ui_check", 128, 128, Emblems.Check),
        new("ui_trophy", 192, 192, Emblems.Trophy),
        new("ui_gift", 192, 192, Emblems.Gift),
        new("shop_item_1", 256, 256, (c, w, h) => Emblems.CoinPile(c, w, h, 3)),
        new("shop_item_2", 256, 256, (c, w, h) => Emblems.CoinPile(c, w, h, 6)),
        new("shop_item_3", 256, 256, (c, w, h) => Emblems.CoinPile(c, w, h, 10)),
        new("shop_item_4", 256, 256, (c, w, h) => Emblems.CoinPile(c, w, h, 15)),
        new("shop_item_5", 256, 256, Emblems.NoAds),
    ];

    public static byte[] Encode(Picture p)
    {
        var info = new SKImageInfo(p.Width, p.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        // Pixels the drawing leaves alone stay transparent.
        canvas.Clear(SKColors.Transparent);
        p.Draw(canvas, p.Width, p.Height);
        canvas.Flush();
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Copies the bytes out before the encoded data is disposed on return.
        return data.ToArray();
    }
}
