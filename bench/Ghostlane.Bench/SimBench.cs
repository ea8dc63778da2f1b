using System.Diagnostics;
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.Bench;

/// <summary>How fast one car races, and what the binary search saves over the linear scan of a lane.</summary>
public static class SimBench
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 && float.TryParse(args[0], out var s) ? s : 600f;
        using var host = new HeadlessHost();
        var track = MakeCourse();
        Console.WriteLine($"course: {track.m_Points.Count} control points, segment {track.m_Segment}; " +
                          $"lane 0 {track.m_LineList.Length} points {track.TrackDistance(0):F1} long, lane 1 {track.m_LineList2.Length} points {track.TrackDistance(1):F1} long");

        RaceCar(track, 300f); // warm-up: let the JIT settle on its final code
        var runs = new List<(double Simulated, double Wall, long Allocated, int Retries, long Steps)>();
        for (int i = 0; i < 5; i++) runs.Add(RaceCar(track, seconds));
        var ratios = runs.Select(r => r.Simulated / r.Wall).OrderBy(x => x).ToArray();
        var best = runs.OrderBy(r => r.Wall).First();
        Console.WriteLine($"car: {best.Simulated:F0} s of racing per run, 5 runs: best {ratios[^1]:F0}x, median {ratios[2]:F0}x, worst {ratios[0]:F0}x real time " +
                          $"(best {best.Steps / best.Wall / 1e6:F2} M steps/s, {best.Wall / best.Steps * 1e9:F0} ns/step; {best.Retries} restarts after leaving the rail; " +
                          $"{best.Allocated} bytes allocated in {best.Steps} steps)");

        var (fast, linear, checks) = Lookup(track);
        Console.WriteLine($"GetPosition(d): binary search {fast:F1} ns, linear scan {linear:F1} ns per call on {track.m_LineList.Length} points; " +
                          $"linear / fast = {linear / fast:F1}x; {checks} results compared, all equal");
        return 0;
    }

    /// <summary>A long course with straights, hairpins and sweepers, like the real ones.</summary>
    private static Track MakeCourse()
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < 32; i++)
        {
            float a = i * MathF.Tau / 32;
            float r = 160f + 60f * MathF.Sin(3 * a) + 25f * MathF.Cos(7 * a);
            pts.Add(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r * 0.8f));
        }
        var o = new SceneObject("Track");
        o.SetActive(false);
        var t = o.AddComponent<Track>();
        t.m_Points = pts;
        t.m_Segment = 60;
        o.SetActive(true);
        return t;
    }

    private static (double Simulated, double Wall, long Allocated, int Retries, long Steps) RaceCar(Track track, float seconds)
    {
        var o = new SceneObject("Car");
        var car = o.AddComponent<Car>();
        car.Enabled = false;
        car.m_Track = track;
        car.Init(0, 6, false, 1, false, null, track.m_StartPosition, null, 50, 50, 50, 50, 50, 1000, 0f, false);
        const float dt = 1f / 60f;
        int frames = (int)(seconds / dt);
        int retries = 0;
        // A steady lever that takes the sweepers flat out and still loses the rail now and then.
        car.UpdateLeverPosition(0.8f);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++)
        {
            car.UpdateFrame(dt);
            if (car.IsBrakeaway() || car.m_GhostSaveTime.Count >= 1000)
            {
                if (car.IsBrakeaway()) retries++;
                car.RetryPlay(0f, false);
                car.UpdateLeverPosition(0.8f);
            }
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Objects.Destroy(o);
        long steps = (long)frames * 6;
        return (frames * dt, sw.Elapsed.TotalSeconds, allocated, retries, steps);
    }

    private static (double FastNs, double LinearNs, int Checks) Lookup(Track track)
    {
        var d = track.m_DistanceList;
        var l = track.m_LineList;
        float total = d[^1];
        var rng = new Random(7);
        var probes = new float[100_000];
        for (int i = 0; i < probes.Length; i++) probes[i] = (float)(rng.NextDouble() * 3 - 1) * total;

        int checks = 0;
        foreach (var p in probes)
        {
            if (RailMath.PositionAt(p, d, l) != RailMath.PositionAtLinear(p, d, l)) throw new InvalidOperationException($"lookups differ at {p}");
            checks++;
        }

        double fast = Time(() => { var acc = Vector3.Zero; foreach (var p in probes) acc += RailMath.PositionAt(p, d, l); return acc; }, probes.Length);
        double linear = Time(() => { var acc = Vector3.Zero; foreach (var p in probes) acc += RailMath.PositionAtLinear(p, d, l); return acc; }, probes.Length);
        return (fast, linear, checks);
    }

    private static double Time(Func<Vector3> run, int calls)
    {
        run();
        double best = double.MaxValue;
        for (int rep = 0; rep < 5; rep++)
        {
            var sw = Stopwatch.StartNew();
            var sink = run();
            sw.Stop();
            if (sink.X == float.MinValue) Console.WriteLine(sink);
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / calls);
        }
        return best;
    }
}
