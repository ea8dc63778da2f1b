/*
 * Starts the game in a real window, has it save a screenshot, and checks both its log and the
 * picture for the blurred backdrop behind the lobby. The one test needs a display and returns
 * early without one. The log is checked before the picture; the pixel loop then turns one strip of
 * the image into two averages, brightness and change from row to row. The screenshot gets a
 * temporary folder of its own, deleted whether the test passes or fails.
 */
using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Screens;

[Collection(WindowCollection.Name)]
public class LobbyWindowTests(ITestOutputHelper output)
{
    [Fact]
    public void AtStartUpTheLobbyStandsOnTheBlurredPictureOfTheLastCourse()
    {
        if (TestDisplay.Missing(output, "see the lobby's backdrop"))
            return;
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-lobby-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "lobby.png");
        try
        {
            using var game = new GameProcess("--offline", "--seconds", "6", "--screenshot", shot);
            if (!game.RanInAWindow(TimeSpan.FromSeconds(60), output, "the game"))
                return;
            Assert.Equal(0, game.ExitCode);
            var log = game.Output + game.Errors;
            var line = log.Split('\n').FirstOrDefault(l => l.Contains("lobby background:", StringComparison.Ordinal));
            // A fresh profile's last course is the first one, whose server track id is 0; the lane is drawn at random.
            Assert.Matches(@"lobby background: stage_0_[01]\.jpg blurred to 720x1280", line ?? "");
            Assert.DoesNotContain("[Error]", log);

            // The strip left of the lobby's panels shows the backdrop alone: lit, coloured, and smooth as a blur leaves it.
            using var bmp = SKBitmap.Decode(shot);
            // Percentages fit the strip to the picture's size: 720 x 1280 gives x from 2 to 27 and
            // y from 448 to 767. Stopping at 60% of the height also leaves room for the y + 1 read
            // below.
            int x0 = 2, x1 = Math.Max(x0 + 8, bmp.Width * 4 / 100), y0 = bmp.Height * 35 / 100, y1 = bmp.Height * 60 / 100;
            double step = 0, lum = 0;
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    var a = bmp.GetPixel(x, y);
                    var b = bmp.GetPixel(x, y + 1);
                    // The three channel differences are summed, not averaged, so the limit of 4
                    // below is for a whole pixel pair.
                    step += Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue);
                    lum += (a.Red + a.Green + a.Blue) / 3.0;
                    n++;
                }
            step /= n;
            lum /= n;
            output.WriteLine($"backdrop strip: mean brightness {lum:0.0}, mean step between rows {step:0.00}");
            Assert.True(lum > 20, $"the backdrop strip is black (brightness {lum:0.0})");
            Assert.True(step < 4, $"the backdrop strip is not smooth (mean step {step:0.00})");
        }
        finally
        {
            // A file still held open must not hide the test's own result, so a failed delete is
            // ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
