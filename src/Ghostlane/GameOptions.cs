namespace Ghostlane;

/// <summary>What the command line chose: host, server, run length, screenshot.</summary>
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

    /// <summary>The course scene loaded behind the start scene as its backdrop.</summary>
    public string Backdrop { get; set; } = "course_01";

    /// <summary>The course the start scene races on first (--course); none: the backdrop course.</summary>
    public string? Course { get; set; }

    /// <summary>Race on the start scene's course (on unless --no-race, which keeps the screen still for input tests): the player's car, a ghost, laps and results.</summary>
    public bool Race { get; set; } = true;

    /// <summary>The built-in lever rule drives the player's car (--autodrive).</summary>
    public bool AutoDrive { get; set; }

    /// <summary>The curve grip the lever rule counts on (--autodrive-grip); higher drives faster and risks the rail.</summary>
    public float? AutoDriveGrip { get; set; }

    /// <summary>Test aid: the window writes the input events it delivered to this file.</summary>
    public string? InputLogPath { get; set; }

    public List<string> Errors { get; } = new();

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (args[i])
            {
                case "--headless": o.Headless = true; break;
                case "--offline": o.Offline = true; break;
                case "--countdown": o.Countdown = true; break;
                case "--autodrive": o.AutoDrive = true; break;
                case "--no-race": o.Race = false; break;
                case "--autodrive-grip":
                    if (float.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var g) && g > 0) { o.AutoDrive = true; o.AutoDriveGrip = g; }
                    else o.Errors.Add("--autodrive-grip needs a positive number");
                    break;
                case "--course":
                    var c = Next();
                    if (c != null && c.Length > 0 && c.All(ch => char.IsLetterOrDigit(ch) || ch == '_')) o.Course = c;
                    else o.Errors.Add("--course needs a course scene name such as course_03");
                    break;
                case "--bench": o.Bench = true; o.Headless = true; break;
                case "--server":
                    var url = Next();
                    if (url != null && Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps)) o.ServerUrl = url;
                    else o.Errors.Add("--server needs an http or https address");
                    break;
                case "--seconds":
                    if (double.TryParse(Next(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s > 0) o.Seconds = s;
                    else o.Errors.Add("--seconds needs a positive number");
                    break;
                case "--screenshot":
                    var p = Next();
                    if (!string.IsNullOrWhiteSpace(p)) o.ScreenshotPath = p;
                    else o.Errors.Add("--screenshot needs a file path");
                    break;
                case "--input-log":
                    var log = Next();
                    if (!string.IsNullOrWhiteSpace(log)) o.InputLogPath = log;
                    else o.Errors.Add("--input-log needs a file path");
                    break;
                case "--backdrop":
                    var b = Next();
                    if (b != null && b.All(c => char.IsLetterOrDigit(c) || c == '_')) o.Backdrop = b;
                    else o.Errors.Add("--backdrop needs a scene name");
                    break;
                default: o.Errors.Add("unknown option " + args[i]); break;
            }
        }
        return o;
    }
}
