using System.Globalization;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tracks;

/// <summary>
/// The render benchmark: a race driven to mid-race, frozen, then timed at quality 0 and 4, and the same solid meshes
/// timed in a bare Raylib loop in the same run and window.
/// </summary>
public static class FrameBench
{
    public const int Width = 720, Height = 1280;

    public static int Run(GameOptions options, TextWriter output)
    {
        options.AutoDrive = true;
        options.Offline = true;
        options.Course ??= "course_03";
        using var host = new WindowHost(new WindowOptions { Title = "Ghostlane bench", Seed = 7 });
        try { host.Open(); }
        catch (InvalidOperationException e)
        {
            output.WriteLine(e.Message);
            return 3;
        }
        RenderBenchmark.SetWindowSize(host, Width, Height);
        var main = StartScene.Build(host.Runtime, options);
        // Drive into the race, then stop the clock so every measured frame draws the same picture.
        double raced = 0;
        for (int f = 0; f < 60 * 40 && raced < 6; f++)
        {
            RenderBenchmark.Frame(host, 1 / 60.0);
            if (main.m_State == GameState.Play) raced += 1 / 60.0;
        }
        host.Runtime.Clock.TimeScale = 0f;
        int frames = options.Seconds is { } s ? Math.Max(10, (int)s) : 120;
        var size = $"{host.Runtime.Display.Width}x{host.Runtime.Display.Height}";
        output.WriteLine($"render bench: {options.Course}, mid-race ({raced:0.0} s of play), {size}, {frames} frames each");
        var results = new List<(string Name, double Ms)>();
        foreach (var level in new[] { 0, 4 })
        {
            SetQuality(level);
            for (int i = 0; i < 10; i++) RenderBenchmark.Frame(host, 1 / 60.0);
            var ms = RenderBenchmark.GameFrameMs(host, frames);
            if (options.ScreenshotPath is { } shot) RenderBenchmark.Screenshot(shot.Replace(".png", $"_q{level}.png", StringComparison.Ordinal));
            results.Add(($"game q{level}", ms));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  game quality {level}: {ms:0.00} ms/frame = {1000 / ms:0.0} fps ({RenderBenchmark.LastDrawCalls(host)} draws)"));
            if (level == 0)
            {
                RenderBenchmark.Frame(host, 1 / 60.0);
                var bare = RenderBenchmark.BareFrameMs(host, frames);
                results.Add(("bare", bare));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare Raylib loop, same {RenderBenchmark.BareDrawCount(host)} solid meshes, {RenderBenchmark.BareTriangles(host)} triangles: {bare:0.00} ms/frame = {1000 / bare:0.0} fps"));
            }
        }
        var bareMs = results.Single(r => r.Name == "bare").Ms;
        foreach (var (name, ms) in results.Where(r => r.Name != "bare"))
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name} / bare = {ms / bareMs:0.00}"));
        return 0;
    }

    /// <summary>The scene's own quality switch where it has one; otherwise the same settings by hand.</summary>
    private static void SetQuality(int level)
    {
        if (Gameplay.Instance is { } gp)
        {
            gp.SetLOD(level);
            return;
        }
        var s = RenderSettings.Current;
        s.Shadows = level <= 2 ? ShadowMode.Hard : ShadowMode.None;
        s.ResolutionScale = level >= 3 ? 0.75f : 1f;
    }
}
