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
        Ghostlane.UI.Title.Build(host.Runtime, options);
        // Drive into the race, then stop the clock so every measured frame draws the same picture.
        double raced = 0;
        for (int f = 0; f < 60 * 90 && raced < 6; f++)
        {
            RenderBenchmark.Frame(host, 1 / 60.0);
            if (GameMain.Instance is { m_State: GameState.Play }) raced += 1 / 60.0;
        }
        host.Runtime.Clock.TimeScale = 0f;
        // A body's flash runs on real time: put out, so every row draws the same picture.
        foreach (var blink in Objects.FindAll<Blink>()) blink.SetState(Blink.State.Idle);
        int frames = options.Seconds is { } s ? Math.Max(10, (int)s) : 60;
        var size = $"{host.Runtime.Display.Width}x{host.Runtime.Display.Height}";
        // The game's own choice of shading; the rows that name the other path force it for their frames only.
        var gameShading = RenderBenchmark.VertexShading(host);
        var other = gameShading ? "per-pixel" : "per-vertex";
        output.WriteLine($"render bench: {options.Course}, mid-race ({raced:0.0} s of play), {size}, best of 3 rounds of {frames} frames");
        output.WriteLine($"  renderer {host.RendererName}{(RenderBenchmark.Software(host) ? " (software)" : "")}: the game shades its surfaces per {(gameShading ? "vertex" : "pixel")}");
        // Rounds of every configuration in turn; the best round of each stands, since other load only ever slows a round down.
        var stack = Objects.FindComponent<PostProcessingStack>();
        var fast = Objects.FindComponent<FastPostProcessing>();
        // Every lamp the course has lit, whatever the level the race started at left them.
        var lamps = Objects.FindAll<HeadLampBeam>().Where(b => b.m_Car is { m_FrontLightOn: true } && b.m_Light != null).Select(b => (Light: b.m_Light!, b.m_Light!.Intensity)).ToList();
        // Every configuration starts from the game's own state: the treatment on, the lamps as the course has them.
        void Quality(int level, bool grading = true, bool fastPost = true, bool lit = true, bool ui = true, bool otherShading = false, bool stillMap = false)
        {
            RenderBenchmark.Interface = ui;
            // In a race the cars move and the shadow map is drawn every frame; the frozen frame pays for it too, unless a row asks.
            RenderBenchmark.SetShadowMapRedraw(host, !stillMap);
            RenderBenchmark.SetVertexShading(host, otherShading ? !gameShading : null);
            // The bench measures the treatment even where the game leaves it off.
            if (fast != null) { fast.Enabled = fastPost; fast.m_OnSoftwareRasteriser = true; }
            foreach (var (l, intensity) in lamps) l.Intensity = lit ? intensity : 0f;
            // The levels no longer touch the renderer's own scale (the reduced view is the course's): undo a row's.
            RenderSettings.Current.ResolutionScale = 1f;
            SetQuality(level);
            if (stack != null && level <= 3 && fast is not { Running: true }) stack.Enabled = grading;
        }
        var configs = new List<(string Name, Action Apply)>
        {
            ("game quality 0", () => Quality(0)),
            ($"  quality 0, {other} shading", () => Quality(0, otherShading: true)),
            ("  quality 0 without grading", () => Quality(0, grading: false)),
            ("  quality 0 without grading and shadows", () => { Quality(0, grading: false); RenderSettings.Current.Shadows = ShadowMode.None; }),
        };
        // Right after the plain level 0, so its picture differs from that one's by the lamps alone.
        if (lamps.Count > 0) configs.Insert(1, ($"  quality 0 without the {lamps.Count} head-lamp cones", () => Quality(0, lit: false)));
        configs.Add(("  quality 0 without the interface", () => Quality(0, ui: false)));
        configs.Add(("  quality 0, a still frame (shadow map kept)", () => Quality(0, stillMap: true)));
        configs.Add(("game quality 3", () => Quality(3)));
        if (fast != null) configs.Add(("  quality 3 without the full-frame treatment", () => Quality(3, fastPost: false)));
        configs.Add(("game quality 4", () => Quality(4)));
        var best = new Dictionary<string, double>();
        var bestCpu = new Dictionary<string, double>();
        var draws = new Dictionary<string, int>();
        double bare = double.MaxValue, bareCpu = double.MaxValue;
        int bareCount = 0;
        long bareTriangles = 0;
        for (int round = 0; round < 3; round++)
        {
            foreach (var (name, apply) in configs)
            {
                apply();
                for (int i = 0; i < 5; i++) RenderBenchmark.Frame(host, 1 / 60.0);
                var (ms, cpu) = RenderBenchmark.GameFrameMs(host, frames);
                best[name] = Math.Min(best.GetValueOrDefault(name, double.MaxValue), ms);
                bestCpu[name] = Math.Min(bestCpu.GetValueOrDefault(name, double.MaxValue), cpu);
                draws[name] = RenderBenchmark.LastDrawCalls(host);
                if (round == 0 && options.ScreenshotPath is { } shot && ShotSuffix(name, other) is { } suffix)
                    RenderBenchmark.Screenshot(shot.Replace(".png", suffix + ".png", StringComparison.Ordinal));
                if (name == "game quality 0")
                {
                    RenderBenchmark.Frame(host, 1 / 60.0);
                    var (bms, bcpu) = RenderBenchmark.BareFrameMs(host, frames);
                    bare = Math.Min(bare, bms);
                    bareCpu = Math.Min(bareCpu, bcpu);
                    bareCount = RenderBenchmark.BareDrawCount(host);
                    bareTriangles = RenderBenchmark.BareTriangles(host);
                }
            }
        }
        foreach (var (name, _) in configs)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {name}: {best[name]:0.00} ms/frame = {1000 / best[name]:0.0} fps ({draws[name]} draws), {best[name] / bare:0.00} × bare; CPU {bestCpu[name]:0.0} ms/frame, {bestCpu[name] / bareCpu:0.00} × bare"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare Raylib loop, the same {bareCount} solid meshes ({bareTriangles} triangles): {bare:0.00} ms/frame = {1000 / bare:0.0} fps; CPU {bareCpu:0.0} ms/frame"));
        Quality(0);
        if (options.ScreenshotPath is { } path && Objects.FindComponent<PostProcessingStack>() is { } post)
        {
            // The same frame graded live in a full-frame pass and through the level-4 baked lookup, both without shadows at full size
            // and without the glow of the low levels' full-frame treatment.
            if (fast != null) fast.Enabled = false;
            SetQuality(0);
            post.m_LiveGrading = true;
            RenderSettings.Current.Shadows = ShadowMode.None;
            for (int i = 0; i < 3; i++) RenderBenchmark.Frame(host, 1 / 60.0);
            RenderBenchmark.Screenshot(path.Replace(".png", "_live.png", StringComparison.Ordinal));
            post.m_LiveGrading = false;
            SetQuality(4);
            RenderSettings.Current.ResolutionScale = 1f;
            Gameplay.Instance?.m_DownsizeCamera?.SetActive(false);
            for (int i = 0; i < 3; i++) RenderBenchmark.Frame(host, 1 / 60.0);
            RenderBenchmark.Screenshot(path.Replace(".png", "_baked.png", StringComparison.Ordinal));
            output.WriteLine("  graded frames: " + path.Replace(".png", "_live.png", StringComparison.Ordinal) + ", " + path.Replace(".png", "_baked.png", StringComparison.Ordinal));
        }
        return 0;
    }

    /// <summary>The picture a row keeps with --screenshot: _q0, _q4, _q0_nolamps, _q0_per-pixel (the path the game does not take); none for the rest.</summary>
    private static string? ShotSuffix(string row, string otherShading)
    {
        var level = row.StartsWith("game quality ", StringComparison.Ordinal) ? row["game quality ".Length..]
            : row.StartsWith("  quality ", StringComparison.Ordinal) ? row["  quality ".Length..][..1] : null;
        if (level == null) return null;
        if (row.StartsWith("game", StringComparison.Ordinal)) return "_q" + level;
        if (row.Contains("lamp", StringComparison.Ordinal)) return "_q" + level + "_nolamps";
        return row.Contains(otherShading, StringComparison.Ordinal) ? "_q" + level + "_" + otherShading : null;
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
        (s.GetGlobalTexture("_UserLut") as GraphicsTexture)?.Destroy();
        s.SetGlobalTexture("_UserLut", null);
        s.SetGlobalKeyword("_COLORGRADING", false);
        if (level == 4 && s_Lut.Bake(null, null) is { } baked)
        {
            s.SetGlobalTexture("_UserLut", baked.Texture);
            s.SetGlobalVector("_UserLut_Params", new System.Numerics.Vector4(1f / baked.Width, 1f / baked.Height, baked.Height - 1f, 0f));
            s.SetGlobalKeyword("_COLORGRADING", true);
        }
    }

    private static readonly ColorGradingLut s_Lut = new();
}
