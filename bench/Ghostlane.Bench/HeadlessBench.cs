namespace Ghostlane.Bench;

/// <summary>The whole game loop on the headless host: game seconds per real second from the start scene into a race countdown.</summary>
public static class HeadlessBench
{
    /// <summary>Warm-up rounds end when two in a row agree this closely (the tiered JIT has settled on its final code).</summary>
    public const double SettledWithin = 0.03;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 60;
        // The short warm-up the figure used to rest on, for comparison: mostly first-tier JIT code.
        Program.MeasureHeadless(2);
        var early = Program.MeasureHeadless(seconds);
        var rounds = WarmUp(out var rates);
        Console.WriteLine($"warm-up: {rounds} rounds of 10 s of game time until the rate settled: " + string.Join(", ", rates.Select(r => $"{r:0}x")));
        var r = Program.MeasureHeadless(seconds);
        Console.WriteLine($"headless: {r.GameSeconds:0} s of game time ({r.Frames} frames) in {r.WallSeconds:0.000} s of real time = {r.GameSeconds / r.WallSeconds:0} x real time");
        Console.WriteLine("  by step: " + r.Stats);
        Console.WriteLine($"after only a 2 s warm-up the same run gave {early.GameSeconds / early.WallSeconds:0} x real time ({early.WallSeconds / r.WallSeconds:0.00} x the settled run's time)");
        return 0;
    }

    /// <summary>Runs the loop in short rounds until two in a row give the same rate (at most 12 rounds); returns the rounds run.</summary>
    public static int WarmUp(out List<double> rates)
    {
        rates = new List<double>();
        for (var i = 0; i < 12; i++)
        {
            var w = Program.MeasureHeadless(10);
            rates.Add(w.GameSeconds / w.WallSeconds);
            if (rates.Count >= 2 && Math.Abs(rates[^1] - rates[^2]) <= SettledWithin * rates[^1]) break;
        }
        return rates.Count;
    }
}
