using System.Diagnostics;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>From the moment the window is mapped it shows the game's dark background, never the window system's white.</summary>
[Collection(WindowCollection.Name)]
public class WindowStartFrameTests(ITestOutputHelper output)
{
    [Fact]
    public void TheWindowNeverShowsWhiteWhileItStarts()
    {
        if (!PrivateDisplay.Available(windowManager: true) || !File.Exists("/usr/bin/xwd"))
        {
            output.WriteLine("SKIPPED: Xvfb, openbox or xwd missing (scripts/test.sh installs them)");
            return;
        }
        // A display of its own with a window manager: the white comes from the manager's frame before the first draw.
        using var screen = PrivateDisplay.Start("1280x1400x24", windowManager: true);
        var display = screen.Name;
        using (var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = display }, "--offline", "--seconds", "4"))
        {
            var shots = new List<double>();
            var sw = Stopwatch.StartNew();
            var drawn = false;
            while (!game.HasExited && sw.Elapsed < TimeSpan.FromSeconds(30) && !drawn)
            {
                var (white, colours) = Shot(display);
                shots.Add(white);
                // The game's own frame has many colours (text, gauges); the plain start colour has one or two.
                drawn = colours > 50;
            }
            output.WriteLine($"{shots.Count} shots until the first game frame; white share per shot: " + string.Join(" ", shots.Select(w => w.ToString("0.000"))));
            Assert.True(drawn, "the game's frame never appeared: " + game.Errors);
            Assert.All(shots, w => Assert.True(w < 0.02, $"a start-up shot is {w:P0} white"));
            game.WaitForExit(TimeSpan.FromSeconds(20));
        }
    }

    /// <summary>The share of near-white pixels of the whole screen and the number of distinct colours in a quarter-size copy.</summary>
    static (double White, int Colours) Shot(string display)
    {
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("xwd -root -silent | /usr/bin/convert xwd:- -resize 25% -format '%k ' -write info:- -fuzz 8% -fill black +opaque white -format '%[fx:mean]' info:-");
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) return (0, 0);
        return (double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[0]));
    }
}
