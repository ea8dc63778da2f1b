using System.CommandLine;
using Ghostlane.Platform;

namespace Ghostlane;

/// <summary>What the command line chose: host, server, run length, screenshot.</summary>
/// <remarks>Every option is declared once, in <see cref="Declare"/>: parsing, --help, --version, errors and the usage all come from it.
/// A new option is a property here and one line there (the README's option table is checked against the list by a test).</remarks>
public sealed class GameOptions
{
    public bool Headless { get; set; }

    /// <summary>Play without a server: no embedded server, no requests.</summary>
    public bool Offline { get; set; }

    /// <summary>A server base address; none = the embedded server, started by the network layer.</summary>
    public string? ServerUrl { get; set; }

    /// <summary>Run this many seconds (real time in a window, game time headless), then exit.</summary>
    public double? Seconds { get; set; }

    public string? ScreenshotPath { get; set; }

    /// <summary>Start the race countdown once the lobby is up (shows the countdown without a course flow).</summary>
    public bool Countdown { get; set; }

    /// <summary>The headless speed figure: 60 s of game time, then the ratio to real time.</summary>
    public bool Bench { get; set; }

    /// <summary>The frame benchmark in a window: quality 0 and 4 against a bare draw loop (--render-bench).</summary>
    public bool RenderBench { get; set; }

    /// <summary>The developer's test track instead of the game (--test-play).</summary>
    public bool TestPlay { get; set; }

    /// <summary>The course scene loaded behind the start scene as its backdrop.</summary>
    public string Backdrop { get; set; } = "course_01";

    /// <summary>The course the start scene races on first (--course); none: the backdrop course.</summary>
    public string? Course { get; set; }

    /// <summary>Race on the start scene's course (on unless --no-race, which keeps the screen still for input tests): the player's car, a ghost, laps and results.</summary>
    public bool Race { get; set; } = true;

    /// <summary>The built-in lever rule drives the player's car (--autodrive).</summary>
    public bool AutoDrive { get; set; }

    /// <summary>With <see cref="AutoDrive"/>: the rule only holds the lever; the player starts and leaves every race (--autodrive-lever).</summary>
    public bool AutoDriveLeverOnly { get; set; }

    /// <summary>The curve grip the lever rule counts on (--autodrive-grip); higher drives faster and risks the rail.</summary>
    public float? AutoDriveGrip { get; set; }

    /// <summary>Test aid: the window writes the input events it delivered to this file.</summary>
    public string? InputLogPath { get; set; }

    /// <summary>4× multisampling in the window (--msaa on|off); none = by the renderer and the quality level.</summary>
    public bool? Multisample { get; set; }

    /// <summary>Where the surfaces are shaded (--shading vertex|pixel); none = per vertex on a software renderer, per pixel otherwise.</summary>
    public bool? VertexShading { get; set; }

    /// <summary>Test aid: a headless run writes the mix of its sound into this WAV file.</summary>
    public string? AudioOutPath { get; set; }
    /// <summary>Test aid: every screen opened and closed is written to this file.</summary>
    public string? ScreenLogPath { get; set; }

    /// <summary>Developer aid: the state word and the frame rate in a corner.</summary>
    public bool DebugHud { get; set; }

    /// <summary>Parse errors, one line each; empty when the command line was accepted.</summary>
    public List<string> Errors { get; } = new();

    /// <summary>The table of options: name, value name, help text, and what a given value sets.</summary>
    static void Declare(GameOptionTable d)
    {
        d.Flag("--offline", "play without a server", o => o.Offline = true);
        d.Text("--server", "URL", "use this game server instead of the embedded one", (o, v) => o.ServerUrl = v, HttpAddress);
        d.Flag("--headless", "no window: the same loop on a fake clock, as fast as the machine allows", o => o.Headless = true);
        d.Number("--seconds", "N", "run N seconds (real time in the window, game time headless), then exit", (o, v) => o.Seconds = v);
        d.Text("--screenshot", "PATH", "after the run, write the last frame as a PNG", (o, v) => o.ScreenshotPath = v, NotBlank);
        d.Text("--course", "NAME", "race on this course first (a course scene such as course_03)", (o, v) => o.Course = v, CourseScene);
        d.Flag("--autodrive", "the built-in lever rule drives the player's car", o => o.AutoDrive = true);
        d.Flag("--autodrive-lever", "the lever rule holds the lever only; races are started and left through the screens (for scripted play)",
            o => { o.AutoDrive = true; o.AutoDriveLeverOnly = true; });
        d.Number("--autodrive-grip", "N", "the curve grip the lever rule counts on (implies --autodrive); higher is faster and riskier",
            (o, v) => { o.AutoDrive = true; o.AutoDriveGrip = (float)v; });
        d.Flag("--countdown", "start a race countdown once the lobby is up", o => o.Countdown = true);
        d.Flag("--no-race", "keep the start screen still (no start race), for input tests", o => o.Race = false);
        d.Text("--backdrop", "NAME", "the course scene shown behind the start screen (course_01)", (o, v) => o.Backdrop = v, CourseScene);
        d.Flag("--bench", "60 s of game time headless, then the ratio to real time", o => { o.Bench = true; o.Headless = true; });
        d.Flag("--test-play", "developer test track: any course, any car, a slider for the lever (--course picks the first scene)", o => o.TestPlay = true);
        d.Flag("--render-bench", "frame cost at 720x1280 mid-race at quality 0 and 4 against a bare draw loop of the same meshes (--course, --seconds = frames)", o => o.RenderBench = true);
        d.Text("--msaa", "auto|on|off", "4x multisampling in the window: auto (off on a software renderer and at low quality), on or off",
            (o, v) => o.Multisample = v == "on" ? true : v == "off" ? false : null, v => v is "auto" or "on" or "off" ? null : "--msaa takes auto, on or off");
        d.Text("--shading", "auto|vertex|pixel", "where surfaces are lit: auto (per vertex on a software renderer, else per pixel), vertex or pixel",
            (o, v) => o.VertexShading = v == "vertex" ? true : v == "pixel" ? false : null, v => v is "auto" or "vertex" or "pixel" ? null : "--shading takes auto, vertex or pixel");
        d.Text("--input-log", "PATH", "test aid: the window writes the input it delivered (touch phases, lever fingers, back, pause and focus), one line each",
            (o, v) => o.InputLogPath = v, NotBlank);
        d.Text("--audio-out", "PATH", "test aid: a headless run writes the mix of its sound as a WAV file", (o, v) => o.AudioOutPath = v, NotBlank);
        d.Text("--screen-log", "PATH", "test aid: every screen opened and closed, one line each", (o, v) => o.ScreenLogPath = v, NotBlank);
        d.Flag("--debug-hud", "developer aid: the game state and the frame rate in a corner", o => o.DebugHud = true);
    }

    static string? HttpAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)
            ? null : "--server needs an http or https address, not '" + url + "'";

    static string? NotBlank(string text) => string.IsNullOrWhiteSpace(text) ? "a file path is needed" : null;

    static string? CourseScene(string name)
    {
        var known = ShippedData.SceneNames("course_");
        if (known.Contains(name, StringComparer.Ordinal)) return null;
        return known.Count == 0
            ? "no course scenes are shipped in " + ShippedData.Root
            : $"unknown course '{name}': the courses are {known[0]} to {known[^1]}";
    }

    static readonly GameOptionTable s_Declaration = new(Declare);

    /// <summary>The names of every declared option, for the documentation check.</summary>
    public static IReadOnlyList<string> OptionNames => s_Declaration.Names;

    /// <summary>Reads the command line into options; <see cref="Errors"/> lists what was refused.</summary>
    public static GameOptions Parse(IReadOnlyList<string> args) => s_Declaration.Bind(s_Declaration.Root.Parse(args));

    /// <summary>Parses the command line and runs <paramref name="run"/> with the options; --help and --version answer on
    /// <paramref name="output"/> with 0, a refused command line answers its errors and the usage on <paramref name="error"/> with 2.</summary>
    public static int Invoke(IReadOnlyList<string> args, Func<GameOptions, int> run, TextWriter output, TextWriter error)
    {
        var result = s_Declaration.Root.Parse(args);
        if (result.Errors.Count > 0)
        {
            result.Invoke(new InvocationConfiguration { Output = error, Error = error, ProcessTerminationTimeout = null });
            return 2;
        }
        // --help and --version carry their own action; the game's run is the root command's.
        if (result.Action is not null && result.CommandResult.Command == s_Declaration.Root && result.Action != s_Declaration.Root.Action)
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, ProcessTerminationTimeout = null });
        return run(s_Declaration.Bind(result));
    }
}
