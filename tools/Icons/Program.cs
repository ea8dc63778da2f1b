/*
 * Renders through IconStudio inside a window host and writes each picture as a PNG, plus an
 * optional contact sheet. The exit code is 0 for success or help, 1 when nothing was rendered and
 * 2 when opening the window throws InvalidOperationException.
 */
using Ghostlane.Platform;
using Ghostlane.Tools.Icons;

// Renders every car of the table from its model into the icon and shop pictures the game ships.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("Icons [OUTPUT_FOLDER] [--sheet FILE]  renders each car's icon and shop picture as PNG (default folder: data/pictures)");
    Console.WriteLine("  needs a display: run under xvfb-run -a -s \"-screen 0 1280x1400x24\"");
    return 0;
}
string? sheet = null;
var rest = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--sheet" && i + 1 < args.Length) sheet = args[++i];
    else rest.Add(args[i]);
}
var folder = rest.Count > 0 ? rest[0] : Path.Combine("data", "pictures");
Directory.CreateDirectory(folder);
using var host = new WindowHost(new WindowOptions { Title = "Ghostlane icons", Seed = 1 });
try { host.Open(); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
// Must come before RenderAll, which builds its scene in the current runtime.
GameRuntime.Current = host.Runtime;
var pictures = IconStudio.RenderAll();
if (pictures.Count == 0)
{
    Console.Error.WriteLine("no icons rendered: the renderer offers no render targets");
    return 1;
}
foreach (var p in pictures)
{
    var path = Path.Combine(folder, p.Name + ".png");
    File.WriteAllBytes(path, p.Png);
    Console.WriteLine($"{path} {p.Width}x{p.Height}");
}
if (sheet != null)
{
    // Sheet spaces its cells 252 pixels apart (240 plus 12 padding), so the 480-wide shop pictures
    // are filtered out by width.
    File.WriteAllBytes(sheet, IconStudio.Sheet(pictures.Where(p => p.Width == IconStudio.IconWidth).ToList()));
    Console.WriteLine(sheet);
}
return 0;
