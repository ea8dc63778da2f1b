using System.Diagnostics;
using Ghostlane;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tools;
using Ghostlane.Tracks;

// The lobby's backdrop pictures: every course set up behind the lobby as the game does it, its car on the start line
// of each lane, filmed by the course's race camera without the interface, written as "stage_<server track id>_<lane>.jpg".
//   LobbyPictures OUTDIR [stage ...]      (run under a display, e.g. xvfb-run; stages are indices 0–15)
// Each course runs in its own process from a fresh profile with a fixed seed, so the pictures come out the same every run.
if (args.Length == 0 || args[0] is "--help" or "-h")
{
    Console.WriteLine("usage: LobbyPictures OUTDIR [stage ...]   (run under a display, e.g. xvfb-run); writes stage_<id>_<lane>.jpg");
    return args.Length == 0 ? 2 : 0;
}
string outDir = Path.GetFullPath(args[0]);
if (args.Length >= 3 && args[1] == "--one") return Pictures.One(int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), outDir);

var stages = args.Skip(1).Select(a => int.TryParse(a, out var n) ? n : -1).Where(n => n >= 0).ToList();
if (stages.Count == 0) stages = Enumerable.Range(0, Pictures.CourseCount()).ToList();
Directory.CreateDirectory(outDir);
int failed = 0;
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
foreach (int stage in stages)
{
    if (stop.IsCancellationRequested) break;
    var code = FreshProfileRun.Run(typeof(Pictures).Assembly, [outDir, "--one", stage.ToString(System.Globalization.CultureInfo.InvariantCulture)],
        "lobbypictures-", TimeSpan.FromSeconds(180), stop.Token);
    if (code == null) Console.WriteLine($"stage {stage}: stopped");
    if (code != 0) failed++;
}
return failed == 0 && !stop.IsCancellationRequested ? 0 : 1;

/// <summary>The pictures of one course, in this process's own window.</summary>
static class Pictures
{
    public const int Width = 720, Height = 1280;

    /// <summary>Shipped at half the lobby's size: the blur starts from a quarter-size copy anyway.</summary>
    public const int PictureWidth = 360, PictureHeight = 640, Quality = 88;

    /// <summary>The picture camera: units behind and above the car, the point it looks at ahead of it, its vertical field of view.</summary>
    public const float Behind = 7.5f, Above = 4.5f, LookAhead = 6f, FieldOfView = 50f;

    /// <summary>One stage per shipped course scene.</summary>
    public static int CourseCount() => ShippedData.SceneNames("course_").Count;

    public static int One(int stage, string outDir)
    {
        var windowOptions = new WindowOptions { Title = "Ghostlane lobby pictures", Seed = 1 };
        using var host = new WindowHost(windowOptions);
        try { host.Open(); }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        RenderBenchmark.SetWindowSize(host, Width, Height);
        var options = new GameOptions { Offline = true };
        // Offline: the start-up runs its login against no server, as a player's first start without a network does.
        Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, options);
        // Fixed steps, so the cars stand where they stood last time; loads and fades take real time, hence the time limit.
        bool RunUntil(Func<bool> done, double seconds)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                RenderBenchmark.Frame(host, 1 / 30.0);
                if (done()) return true;
            }
            return false;
        }
        bool Frames(int n)
        {
            for (int f = 0; f < n; f++) RenderBenchmark.Frame(host, 1 / 30.0);
            return true;
        }
        if (!RunUntil(() => main.m_LobbyReady, 90))
        {
            Console.Error.WriteLine("the lobby did not come up");
            return 1;
        }
        var course = main.GetCourse(stage);
        if (course == null)
        {
            Console.Error.WriteLine($"no course for stage {stage}");
            return 1;
        }
        bool OnCourse() => Gameplay.Instance is { } gp && gp.SceneObject.Scene?.Name == course.scene && main.m_State == GameState.Lobby;
        if (!OnCourse()) main.StartRoutine(main.LoadingAndPlay(stage, -1, true, GameMain.PlayerLane));
        if (!RunUntil(OnCourse, 90))
        {
            Console.Error.WriteLine($"stage {stage}: {course.scene} did not load behind the lobby");
            return 1;
        }
        // Only the scene: no interface, no cover, no blur (the game blurs the picture itself).
        foreach (var canvas in Objects.FindAll<Canvas>()) canvas.SceneObject.SetActive(false);
        // The race camera, held still, films the car from a little behind and above, looking down the road it is about
        // to race: the same framing on every course and lane, clear of the start gantry and the scenery's rigs.
        var gp = Gameplay.Instance!;
        gp.SetTrackCamera(stage);
        gp.CameraEnable(true);
        gp.SetChaseView(false);
        gp.CameraFollow(false);
        if (Objects.FindComponent<ChaseCamera>()?.GetComponent<Camera>() is { } overview && overview != gp.MainCamera) overview.Enabled = false;
        foreach (var lane in new[] { 0, 1 })
        {
            gp.LoadCar(stage, lane, -1, false, -1, false, "");
            main.ResetLobbyCamera();
            gp.CameraFollow(false);
            Frames(10);
            if (gp.MainCamera is { } camera && main.m_Car is { } car)
            {
                var at = car.Transform.Position;
                var ahead = car.Transform.Forward with { Y = 0 };
                ahead = ahead.LengthSquared() > 1e-6f ? System.Numerics.Vector3.Normalize(ahead) : System.Numerics.Vector3.UnitZ;
                camera.Transform.Position = at - ahead * Behind + System.Numerics.Vector3.UnitY * Above;
                camera.Transform.LookAt(at + ahead * LookAhead);
                camera.FieldOfView = FieldOfView;
            }
            Frames(20);
            foreach (var blur in Objects.FindAll<GaussianBlur>()) blur.Enabled = false;
            var png = Path.Combine(Path.GetTempPath(), $"lobby-{Environment.ProcessId}-{lane}.png");
            host.SaveScreenshot(png);
            var decoded = ImageEncoding.DecodePng(File.ReadAllBytes(png));
            File.Delete(png);
            if (decoded is not { } d)
            {
                Console.Error.WriteLine($"stage {stage}: no screenshot");
                return 1;
            }
            var path = Path.Combine(outDir, GameMain.LobbyPictureName(course.id, lane));
            File.WriteAllBytes(path, ImageEncoding.EncodeJpeg(d.Rgba, d.Width, d.Height, PictureWidth, PictureHeight, Quality));
            Console.WriteLine(path);
        }
        return 0;
    }
}
