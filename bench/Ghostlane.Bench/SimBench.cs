/*
 * Times the race simulation without rendering a game, then the lane lookup it depends on. Run gets
 * a track from MakeCourse or LoadCourse, calls RaceCar once to warm up and five times for the
 * figures, and finally lets Lookup compare the two search methods of RailMath. Lookup first proves
 * that both give equal results and only then times them through Time. Everything works on the same
 * track object, and each RaceCar call creates and destroys its own car.
 */
using System.Diagnostics;
using System.Numerics;
using Ghostlane.Protocol.Rails;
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
        string? course = args.Length > 1 ? args[1] : null;
        using var host = new HeadlessHost();
        var track = course == null ? MakeCourse() : LoadCourse(host, course);
        if (track == null)
        {
            Console.Error.WriteLine($"no course scene '{course}'");
            return 1;
        }
        Console.WriteLine($"course {course ?? "(built in)"}: {track.m_Points.Count} control points, segment {track.m_Segment}; " +
                          $"lane 0 {track.m_LineList.Length} points {track.TrackDistance(0):F1} long, lane 1 {track.m_LineList2.Length} points {track.TrackDistance(1):F1} long");

        RaceCar(track, 300f); // warm-up: let the JIT settle on its final code
        var runs = new List<(double Simulated, double Wall, long Allocated, int Retries, long Steps)>();
        for (int i = 0; i < 5; i++) runs.Add(RaceCar(track, seconds));
        // Sorted upwards, so index 0 is the worst, 2 the median of the five and the last the best.
        // All runs simulate the same time, so the one with the least wall time is also the one
        // with the best ratio: 600 s in 0.5 s is 1200x.
        var ratios = runs.Select(r => r.Simulated / r.Wall).OrderBy(x => x).ToArray();
        var best = runs.OrderBy(r => r.Wall).First();
        Console.WriteLine($"car: {best.Simulated:F0} s of racing per run, 5 runs: best {ratios[^1]:F0}x, median {ratios[2]:F0}x, worst {ratios[0]:F0}x real time " +
                          $"(best {best.Steps / best.Wall / 1e6:F2} M steps/s, {best.Wall / best.Steps * 1e9:F0} ns/step; {best.Retries} restarts after leaving the rail; " +
                          $"{best.Allocated} bytes allocated in {best.Steps} steps)");

        var (fast, linear, walkFast, walkLinear, checks) = Lookup(track);
        Console.WriteLine($"GetPosition(d) on {track.m_LineList.Length} points, random distances over three laps: binary search {fast:F1} ns, " +
                          $"linear scan {linear:F1} ns per call, linear / fast = {linear / fast:F1}x");
        Console.WriteLine($"GetPosition(d) walking the lane as a car does: binary search {walkFast:F1} ns, linear scan {walkLinear:F1} ns per call, " +
                          $"linear / fast = {walkLinear / walkFast:F1}x; {checks} results compared, all equal");
        return 0;
    }

    /// <summary>A long course with straights, hairpins and sweepers, like the real ones.</summary>
    private static Track MakeCourse()
    {
        var pts = new List<Vector3>();
        for (int i = 0; i < 32; i++)
        {
            // Points lie 11.25 degrees apart. The two waves add at most 85 to or take 85 from the
            // radius of 160, so it stays between 75 and 245 and the loop never folds through its
            // centre.
            float a = i * MathF.Tau / 32;
            float r = 160f + 60f * MathF.Sin(3 * a) + 25f * MathF.Cos(7 * a);
            pts.Add(new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r * 0.8f));
        }
        var o = new SceneObject("Track");
        // The object stays inactive until points and segment are set, so whatever the track does
        // on activation sees the complete values.
        o.SetActive(false);
        var t = o.AddComponent<Track>();
        t.m_Points = pts;
        t.m_Segment = 60;
        o.SetActive(true);
        return t;
    }

    private static Track? LoadCourse(HeadlessHost host, string name)
    {
        var load = host.Runtime.Scenes.LoadAsync(name, holdActivation: false);
        // Null both when loading does not finish within the limit and when no root object of the
        // scene has a Track; Run reports either as a missing course.
        if (!host.RunUntil(() => load.IsDone, 10)) return null;
        return host.Runtime.Scenes.Loaded.Where(sc => sc.Name == name)
            .SelectMany(sc => sc.Roots).Select(r => r.GetComponent<Track>()).FirstOrDefault(t => t != null);
    }

    /// <summary>Laps of a race: the course table's count for the real courses (3 for most).</summary>
    public const int RaceLaps = 3;

    private static (double Simulated, double Wall, long Allocated, int Retries, long Steps) RaceCar(Track track, float seconds)
    {
        var o = new SceneObject("Car");
        var car = o.AddComponent<Car>();
        // The loop below calls UpdateFrame itself, so the component's own updates are left off.
        car.Enabled = false;
        car.m_Track = track;
        // A real race's length, so the lane lookups see the distances a race sees; the race is run again when it ends.
        car.Init(0, 6, false, 1, false, null, track.m_StartPosition, null, 50, 50, 50, 50, 50, RaceLaps, 0f, false);
        const float dt = 1f / 60f;
        // A remainder shorter than a frame is dropped, which is why the result reports frames * dt
        // rather than the seconds asked for.
        int frames = (int)(seconds / dt);
        int retries = 0;
        // The steps the car really takes in a frame (the last one of a frame takes the remainder).
        int stepsPerFrame = Car.SplitFrame(dt, stackalloc float[16]);
        // A steady lever that takes the sweepers flat out and still loses the rail now and then.
        car.UpdateLeverPosition(0.8f);
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (int f = 0; f < frames; f++)
        {
            car.UpdateFrame(dt);
            // A race ends by leaving the rail, by 1000 saved ghost times or by finishing its laps,
            // but only the first counts as a retry. The lever is set again after each restart so
            // that every race is driven alike. Restarts are part of the measured time.
            if (car.IsBrakeaway() || car.m_GhostSaveTime.Count >= 1000 || car.CurrentLap() >= RaceLaps)
            {
                if (car.IsBrakeaway()) retries++;
                car.RetryPlay(0f, false);
                car.UpdateLeverPosition(0.8f);
            }
        }
        sw.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Objects.Destroy(o);
        // Every frame has the same dt and so the same split; the cast comes first so that the
        // product is computed as a long.
        long steps = (long)frames * stepsPerFrame;
        return (frames * dt, sw.Elapsed.TotalSeconds, allocated, retries, steps);
    }

    private static (double FastNs, double LinearNs, double WalkFastNs, double WalkLinearNs, int Checks) Lookup(Track track)
    {
        var d = track.m_DistanceList;
        var l = track.m_LineList;
        float total = d[^1];
        var rng = new Random(7);
        var probes = new float[100_000];
        // Spreads the probes from one lap below zero to two laps above, so wrapping is exercised
        // both ways: a draw of 0.1 gives -0.7 laps, which wraps to 0.3. The fixed seed repeats the
        // same distances in every run.
        for (int i = 0; i < probes.Length; i++) probes[i] = (float)(rng.NextDouble() * 3 - 1) * total;
        var walk = new float[probes.Length];
        // Even steps from 0 to just under three laps, so neighbouring lookups mostly land in the
        // same or the next segment.
        for (int i = 0; i < walk.Length; i++) walk[i] = i * (3f * total / walk.Length);

        int checks = 0;
        foreach (var p in probes.Concat(walk))
        {
            // Exact equality is meant: both forms share the interpolation and differ only in how
            // they find the segment, so any difference is a wrong segment.
            if (RailMath.PositionAt(p, d, l) != RailMath.PositionAtLinear(p, d, l)) throw new InvalidOperationException($"lookups differ at {p}");
            checks++;
        }

        double fast = Time(() => { var acc = Vector3.Zero; foreach (var p in probes) acc += RailMath.PositionAt(p, d, l); return acc; }, probes.Length);
        double linear = Time(() => { var acc = Vector3.Zero; foreach (var p in probes) acc += RailMath.PositionAtLinear(p, d, l); return acc; }, probes.Length);
        double walkFast = Time(() => { var acc = Vector3.Zero; foreach (var p in walk) acc += RailMath.PositionAt(p, d, l); return acc; }, walk.Length);
        double walkLinear = Time(() => { var acc = Vector3.Zero; foreach (var p in walk) acc += RailMath.PositionAtLinear(p, d, l); return acc; }, walk.Length);
        return (fast, linear, walkFast, walkLinear, checks);
    }

    /// <summary>
    /// Returns nanoseconds per call from the fastest of five timed passes, the one least disturbed
    /// by other work on the machine: 100,000 calls in 2 ms are 20 ns each.
    /// </summary>
    private static double Time(Func<Vector3> run, int calls)
    {
        // Long enough for the JIT to replace its first code with the optimised one.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.0) run();
        double best = double.MaxValue;
        for (int rep = 0; rep < 5; rep++)
        {
            var sw = Stopwatch.StartNew();
            var sink = run();
            sw.Stop();
            // Using the sum keeps the JIT from discarding the lookups as dead code.
            if (sink.X == float.MinValue) Console.WriteLine(sink);
            best = Math.Min(best, sw.Elapsed.TotalSeconds * 1e9 / calls);
        }
        return best;
    }
}
