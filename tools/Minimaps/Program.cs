using Ghostlane.Tools.Minimaps;

// Renders every course's minimap from its lanes into data/minimaps (PNG per course, and the world square each covers):
//   Minimaps [DATA_DIR]     (default: the repository's data/ folder)
if (args.Contains("--help"))
{
    Console.WriteLine("Minimaps [DATA_DIR]   writes DATA_DIR/minimaps/<minimap>.png and minimaps.json from the shipped course scenes");
    return 0;
}
var data = args.Length > 0 ? args[0] : MinimapRenderer.FindDataFolder();
if (data == null)
{
    Console.Error.WriteLine("no data folder found; give it as the first argument");
    return 2;
}
return MinimapRenderer.RenderAll(data, Console.Out);
