namespace Ghostlane.Bench;

/// <summary>The whole game loop on the headless host: game seconds per real second from the start scene into a race countdown.</summary>
public static class HeadlessBench
{
    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
        // One short run first, so the figure is not the JIT's.
        Program.MeasureHeadless(2);
        var r = Program.MeasureHeadless(seconds);
        Console.WriteLine($"headless: {r.GameSeconds:0} s of game time ({r.Frames} frames) in {r.WallSeconds:0.000} s of real time = {r.GameSeconds / r.WallSeconds:0} x real time");
        Console.WriteLine("  by step: " + r.Stats);
        return 0;
    }
}
