using Ghostlane;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tools;
using Ghostlane.Tracks;

// For every course (or the ones named), a picture from its race camera with both cars on the grid and one of the
// player's car leaving the rail mid-race:  CourseShots OUTDIR [course_01 ...] [--chase]
// Each course runs in its own process, so one window's trouble cannot spoil the others. Exit 0 when every picture exists.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: CourseShots OUTDIR [course_NN ...] [--chase]   (run under a display, e.g. xvfb-run)");
    return args.Length == 0 ? 2 : 0;
}
string outDir = Path.GetFullPath(args[0]);
bool chase = args.Contains("--chase");
if (args.Length >= 3 && args[1] == "--one") return Shots.One(args[2], outDir, chase);

var courses = args.Skip(1).Where(a => a.StartsWith("course_", StringComparison.Ordinal)).ToList();
if (courses.Count == 0)
    courses = Directory.GetFiles(Path.Combine(SceneFile.DataFolder, "scenes"), "course_*.json").Select(Path.GetFileNameWithoutExtension).Order().Select(n => n!).ToList();
Directory.CreateDirectory(outDir);
int missing = 0;
foreach (string course in courses)
{
    if (FreshProfileRun.Run(typeof(Shots).Assembly, [outDir, "--one", course, .. (chase ? ["--chase"] : Array.Empty<string>())],
            "courseshots-", TimeSpan.FromSeconds(180)) == null)
        Console.WriteLine($"{course}: timed out");
    foreach (var kind in new[] { "grid", "off" })
        if (!File.Exists(Path.Combine(outDir, $"{course}_{kind}.png"))) { missing++; Console.WriteLine($"{course}: no {kind} picture"); }
}
return missing == 0 ? 0 : 1;

/// <summary>The pictures of one course, in this process's own window.</summary>
static class Shots
{
    public static int One(string course, string outDir, bool chase)
    {
        var windowOptions = new WindowOptions { Title = "Ghostlane course shots", Seed = 1 };
        using var host = new WindowHost(windowOptions);
        try { host.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        var options = new GameOptions { Offline = true, Course = course, AutoDrive = true };
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, options);
        bool OnCourse() => Gameplay.Instance is { } gp && gp.SceneObject.Scene?.Name == course;
        bool RunUntil(Func<bool> done, double limit, double step = 0.25)
        {
            for (double t = 0; t < limit; t += step)
            {
                windowOptions.Seconds = step;
                host.Run();
                GameRuntime.Current = host.Runtime;
                if (done()) return true;
            }
            return false;
        }
        if (!RunUntil(() => OnCourse() && main.m_State == GameState.Ready && Objects.Exists(main.m_Car), 90))
        {
            Console.Error.WriteLine($"{course}: the race did not line up");
            return 1;
        }
        if (chase) Gameplay.Instance?.SetChaseView(true);
        // Into the countdown: both cars stand on the grid.
        RunUntil(() => false, 1.0);
        host.SaveScreenshot(Path.Combine(outDir, $"{course}_grid.png"));
        Console.WriteLine($"{course}: grid");

        // Full throttle into the first real bend: the car takes it too fast and leaves the rail.
        var driver = Objects.FindComponent<AutoDriver>();
        if (driver != null) driver.Enabled = false;
        host.Runtime.Input.SetLever(AutoDriver.LeverFinger, 1f);
        // The starter car at full throttle sits on the edge in a few bends (course_08's tight left on the outer lane):
        // its tail swings past the limit for less than the quarter second that throws it, and on a steady frame clock
        // every lap repeats the last, so it may never leave. A faster car with the least grip of the scale leaves
        // within a few laps everywhere. (Grip is stored from −1 to 1: scaling it would raise a car below the middle.)
        if (main.m_Car is { } player)
        {
            player.m_MaxSpeed += 0.15f;
            player.m_Grip = -1f;
        }
        // Small steps: the result popup covers the race soon after the car leaves.
        if (!RunUntil(() => OnCourse() && main.m_Car is { } car && Objects.Exists(car) && car.IsBrakeaway(), 90, 0.05))
        {
            Console.Error.WriteLine($"{course}: the car never left the rail");
            return 1;
        }
        // A moment after it leaves, before the result popup fades in over the picture.
        RunUntil(() => false, 0.05, 0.05);
        host.SaveScreenshot(Path.Combine(outDir, $"{course}_off.png"));
        Console.WriteLine($"{course}: off the rail");
        return 0;
    }
}
