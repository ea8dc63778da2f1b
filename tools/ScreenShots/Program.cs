using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;

// Opens the game window with the popups and screens built from their layouts, opens each on a sample player in each
// asked-for language and writes one PNG per screen:  ScreenShots OUT_DIR [--lang en,ko,ja] [--only name,name] [--settle S]
if (args.Length == 0 || args.Contains("--help"))
{
    Console.WriteLine("ScreenShots OUT_DIR [--lang en,ko,ja] [--only shot,shot]   one PNG per screen and language");
    Console.WriteLine("shots: " + string.Join(", ", SampleStates.Shots));
    return args.Length == 0 ? 2 : 0;
}
var outDir = args[0];
var langs = new[] { "en", "ko", "ja" };
var only = SampleStates.Shots;
// Seconds the window runs before the first shot (time for a window manager or a script to resize it).
var settle = 0.9;
for (var i = 1; i < args.Length; i++)
{
    if (args[i] == "--lang" && i + 1 < args.Length) langs = args[++i].Split(',');
    else if (args[i] == "--only" && i + 1 < args.Length) only = args[++i].Split(',');
    else if (args[i] == "--settle" && i + 1 < args.Length) settle = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}
var options = new WindowOptions { Title = "Ghostlane screens", Seconds = settle, Seed = 1 };
using var host = new WindowHost(options);
try { host.Open(); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 3;
}
var rig = new ScreenRig(ScreenRig.Controllers.Keys);
host.Run(); // first frames: the controller starts up offline
options.Seconds = 0.8;
foreach (var lang in langs)
{
    var lan = Enum.Parse<Language>(lang);
    rig.Main.ChangeLanguage(lan, false);
    StringUtil.CurrentLanguage = lan;
    foreach (var shot in only)
    {
        SampleStates.Player(rig.Main);
        SampleStates.Open(rig, shot);
        options.ScreenshotPath = Path.Combine(outDir, lang, shot + ".png");
        // The result reveals its content after two seconds of real time.
        options.Seconds = shot.StartsWith("result", StringComparison.Ordinal) ? 2.8 : 0.8;
        host.Run();
        Console.WriteLine(options.ScreenshotPath);
    }
}
return 0;
