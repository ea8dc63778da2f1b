/*
 * Ties together the drawing tool, the shipped PNG files and the lookup of sprites by name. The
 * tool's drawings are encoded afresh and compared with the files under data/pictures, and the
 * flags named in the game's JSON table are looked up among the same drawings. The other tests load
 * pictures by name, checking sizes and a few pixels, or expecting null where no picture may be
 * found.
 */
using System.Text.Json;
using Ghostlane.Tools.Pictures;

namespace Ghostlane.Tests.Screens;

public class PictureBookTests
{
    /// <summary>
    /// The compiler fills in this source file's path, and three steps up from its folder lead to
    /// the repository root. The tests therefore need the source tree to be where it was when they
    /// were built.
    /// </summary>
    private static string Root([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", ".."));

    [Fact]
    public void ShippedPicturesAreExactlyWhatTheToolDrawsToday()
    {
        foreach (var p in PictureBook.All)
        {
            var shipped = Path.Combine(Root(), "data", "pictures", p.Name + ".png");
            Assert.True(File.Exists(shipped), $"{p.Name}.png is missing; run tools/Pictures");
            // The files are compared byte for byte, so the encoder must give the same output on
            // each run, and a changed drawing needs its PNG written again.
            Assert.True(PictureBook.Encode(p).AsSpan().SequenceEqual(File.ReadAllBytes(shipped)), $"{p.Name}.png differs from the tool's drawing");
        }
    }

    [Fact]
    public void EveryFlagTheTableNamesIsDrawnAndNotBlank()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root(), "data", "GameData.json")));
        foreach (var row in doc.RootElement.GetProperty("m_Flag").EnumerateArray())
        {
            var name = row.GetProperty("imagesprite").GetString()!;
            var p = Assert.Single(PictureBook.All, x => x.Name == name);
            using var bmp = SkiaSharp.SKBitmap.Decode(PictureBook.Encode(p));
            // A real flag has several colours; a placeholder fill would have one or two.
            var colours = new HashSet<uint>();
            // Samples every fourth pixel inside an 8-pixel margin. The mask keeps the upper four
            // bits of each channel, so near shades such as 0xF3 and 0xFA count as one.
            for (var y = 8; y < bmp.Height - 8; y += 4)
                for (var x = 8; x < bmp.Width - 8; x += 4)
                    colours.Add((uint)bmp.GetPixel(x, y) & 0xF0F0F0F0);
            Assert.True(colours.Count >= 3, $"{name} has only {colours.Count} colours");
        }
    }

    [Theory]
    [InlineData("flag_jp", 192, 128)]
    [InlineData("ui_star", 144, 144)]
    [InlineData("ui_ring", 128, 128)]
    public void SpritesByNameFindTheShippedPictures(string name, int w, int h)
    {
        var t = Ghostlane.Platform.BuiltInSprites.Make(name);
        Assert.NotNull(t);
        Assert.Equal((w, h), (t!.Width, t.Height));
        // Pixels lie row by row, four bytes each: row 64, column 96 of this 192-wide flag starts
        // at byte (64 x 192 + 96) x 4 = 49536.
        if (name == "flag_jp")
        {
            // The disc in the middle is red, the field around it white, both opaque.
            var mid = (64 * w + 96) * 4;
            Assert.True(t.Pixels[mid] > 150 && t.Pixels[mid + 1] < 60 && t.Pixels[mid + 3] == 255);
            var field = (64 * w + 20) * 4;
            Assert.True(t.Pixels[field] > 200 && t.Pixels[field + 1] > 200 && t.Pixels[field + 3] == 255);
        }
    }

    [Theory]
    [InlineData("no_such_picture")]
    [InlineData("../GameData")]
    [InlineData("")]
    public void UnknownOrEscapingNamesGiveNoPicture(string name) => Assert.Null(Ghostlane.Platform.PictureFiles.Load(name));
}
