/*
 * Runs each catalog design through the same steps: lay its points, build the lanes, check them and
 * print a summary line. The command then adds its own output, and a name that matches no branch
 * acts as a plain check. A failing design is counted and the loop goes on, so one run reports on
 * the whole catalog. The camera table and the profile book are loaded before the loop whatever the
 * command.
 */
using Ghostlane.Tools.CourseTool;

// Writes the course scenes from the catalog, or checks them: course-tool write|check|preview|rigs [dir]
// (rigs: how every variant's trackside rig films the start grid)
string command = args.Length > 0 ? args[0] : "check";
string root = args.Length > 1 ? args[1] : FindRoot();
string scenes = Path.Combine(root, "data", "scenes");
int failures = 0;
// Which course variant (start marker and camera rig) each scene's course row uses.
var cameras = new Dictionary<string, int>();
// If a scene has several rows, the last one wins. Scenes without a row get variant 0 later through
// GetValueOrDefault.
using (var table = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "data", "GameData.json"))))
    foreach (var row in table.RootElement.GetProperty("m_Course").EnumerateArray())
        cameras[row.GetProperty("scene").GetString() ?? ""] = row.GetProperty("camera").GetInt32();
if (command == "write") AssetWriter.Write(Path.Combine(root, "data"));
// Time limits come from the driver bot's best runs (tools/DriverBot/profiles.json).
var book = Ghostlane.Tools.DriverBot.ProfileBook.Load(Path.Combine(root, "tools", "DriverBot", "profiles.json"));
foreach (CourseDesign design in CourseCatalog.All)
{
    List<System.Numerics.Vector3> points;
    // Only InvalidDataException counts as a bad design; other exceptions end the run.
    try { points = Turtle.Lay(design.Drive, design.Scale); }
    catch (InvalidDataException e) { Console.WriteLine($"{design.Name}: {e.Message}"); failures++; continue; }
    var g = new CourseGeometry(points, design.Segment, design.SideOffset, design.StartPosition);
    List<string> problems = g.Check();
    Console.WriteLine($"{design.Name} {design.Title,-22} pts {points.Count,4} lane0 {g.Length0,7:F1} lane1 {g.Length1,7:F1} start {g.Start0:F1}/{g.Start1:F1} minR {g.MinRadius(),5:F1} {(problems.Count == 0 ? "ok" : string.Join("; ", problems))}");
    if (problems.Count > 0) failures++;
    if (command == "rigs")
    {
        // How each variant's rig films the grid: the rule's own place, and the place written.
        var dressing = new SceneDressing(design, g, cameras.GetValueOrDefault(design.Name));
        for (int k = 0; k < SceneDressing.Variants; k++)
        {
            var (chosen, rule) = dressing.Framing(k);
            // Open already requires Inside, so it is tested first; the other way round "both
            // clear" would never print.
            string S(RigFraming.Shot? s) => s is { } x
                ? $"{(x.Open ? "both clear" : x.Inside ? "both in" : "MISSES")} player ({x.PlayerSettled.X:F2},{x.PlayerSettled.Y:F2}) ghost ({x.GhostSettled.X:F2},{x.GhostSettled.Y:F2}) fov {x.Fov:F0} scale {x.PlayerScale:F3}"
                : "none";
            // The star marks the variant that the scene's course row uses.
            Console.WriteLine($"  variant {k}{(k == cameras.GetValueOrDefault(design.Name) ? "*" : " ")} rule: {S(rule)}");
            Console.WriteLine($"             chosen: {S(chosen)}");
        }
    }
    if (command == "preview")
    {
        Directory.CreateDirectory(Path.Combine(root, "artifacts", "courses"));
        PreviewImage.Write(Path.Combine(root, "artifacts", "courses", design.Name + ".png"), g);
    }
    // A design with problems is not written, so a scene file from an earlier run stays as it was.
    if (command == "write" && problems.Count == 0)
    {
        Directory.CreateDirectory(scenes);
        File.WriteAllText(Path.Combine(scenes, design.Name + ".json"), SceneWriter.Write(design, points, g, BotTimes(design.Name), cameras.GetValueOrDefault(design.Name)));
    }
}
return failures == 0 ? 0 : 1;

// Returns the times for lanes 0 and 1 in that order, or null unless the book has both.
float[]? BotTimes(string name)
{
    var e0 = book.Get(name, 0);
    var e1 = book.Get(name, 1);
    return e0 is null || e1 is null ? null : [e0.Time, e1.Time];
}

static string FindRoot()
{
    // Climbs from the program's own folder to the one holding the solution file. Above the top
    // folder GetDirectoryName gives null, which ends the loop and selects the current directory.
    string? dir = AppContext.BaseDirectory;
    while (dir is not null && !File.Exists(Path.Combine(dir, "Ghostlane.sln"))) dir = Path.GetDirectoryName(dir);
    return dir ?? Directory.GetCurrentDirectory();
}
