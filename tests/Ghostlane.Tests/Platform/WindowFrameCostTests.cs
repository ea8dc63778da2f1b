using System.Text.RegularExpressions;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>On a display that does not synchronise (Xvfb) a race is capped at 60 frames per second and idles between frames;
/// 4× multisampling is off on the software renderer unless forced, and forcing it costs processor time per frame.</summary>
[Collection(WindowCollection.Name)]
public class WindowFrameCostTests(ITestOutputHelper output)
{
    /// <summary>
    /// Runs a race in a window of its own display and returns the frame rate and cores of the game's last 5-s frame-rate
    /// line (frames and processor time over the same seconds, past the start's shader compiles), and the log.
    /// </summary>
    (double Fps, double Cores, double MainMs, string Log) Race(PrivateDisplay display, params string[] extra)
    {
        using var game = new GameProcess(new Dictionary<string, string> { ["DISPLAY"] = display.Name },
            ["--offline", "--autodrive", "--seconds", "11", "--debug-hud", .. extra]);
        Assert.True(game.WaitUntil(() => File.Exists(Path.Combine(game.GameConfig, "ghostlane.lock")), TimeSpan.FromSeconds(30)), "the game did not start: " + game.Errors);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(40)), "the game did not end");
        var lines = Regex.Matches(game.Errors + game.Output, @"frame rate: (\d+) frames in ([\d.]+) s = [\d.]+ fps, ([\d.]+) cores(?:[^\n]*?main thread ([\d.]+) ms a frame)?");
        Assert.True(lines.Count >= 2, "fewer than two frame-rate lines: " + game.Output + game.Errors);
        var m = lines[^1];
        double D(int g) => double.Parse(m.Groups[g].Value, System.Globalization.CultureInfo.InvariantCulture);
        var fps = D(1) / D(2);
        var cores = D(3);
        var main = m.Groups[4].Success ? D(4) : double.NaN;
        output.WriteLine($"{string.Join(' ', extra)}: {fps:0.0} fps, {cores:0.00} cores, {cores / fps * 1000:0.0} ms of CPU per frame, main thread {main:0.0} ms, load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        return (fps, cores, main, game.Errors);
    }

    [Fact]
    public void ARaceOnAnUnsynchronisedDisplayIsCappedAndIdles()
    {
        if (!PrivateDisplay.Available(windowManager: false)) { output.WriteLine("SKIPPED: no Xvfb"); return; }
        // A small screen makes a small window, so the uncapped loop would run far above 60 frames per second.
        using var display = PrivateDisplay.Start("320x240x24", windowManager: false);
        var (fps, cores, main, log) = Race(display);
        // The lobby comes first and runs at half the refresh rate, so the cap is noticed at 30 or, in the race, 60.
        Assert.Matches("frames capped at (30|60) per second", log);
        Assert.InRange(fps, 1, 62);
        // Idling shows where the frames are cheaper than the cap (a loaded machine that cannot reach it is bound by the frames
        // themselves): the main thread sleeps through a good part of each frame, and no thread spins a core on top of the
        // rasteriser's work (about 1.3 cores a frame of this size costs here).
        if (fps >= 55)
        {
            if (!double.IsNaN(main)) Assert.True(main < 0.75 * 1000 / fps, $"main thread busy {main:0.0} ms of a {1000 / fps:0.0} ms frame");
            Assert.True(cores <= 2.0, $"{cores:0.00} cores used at {fps:0} fps");
        }
    }

    [Fact]
    public void MultisamplingIsOffOnTheSoftwareRendererAndCostsWhenForced()
    {
        if (!PrivateDisplay.Available(windowManager: false)) { output.WriteLine("SKIPPED: no Xvfb"); return; }
        using var display = PrivateDisplay.Start("1440x1500x24", windowManager: false);
        var auto = Race(display);
        var forced = Race(display, "--msaa", "on");
        if (!auto.Log.Contains("(software)")) { output.WriteLine("SKIPPED: not a software renderer"); return; }
        Assert.Contains("(software): no multisampling", auto.Log);
        Assert.Contains(": 4x multisampling", forced.Log);
        // CPU per frame at the full 720 x 1280: the samples are rasterised on the processor.
        Assert.True(forced.Cores / forced.Fps > 1.2 * auto.Cores / auto.Fps,
            $"4x multisampling costs {forced.Cores / forced.Fps * 1000:0.0} ms per frame against {auto.Cores / auto.Fps * 1000:0.0} ms without");
    }
}
