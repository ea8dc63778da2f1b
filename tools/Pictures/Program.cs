using Ghostlane.Tools.Pictures;

// Draws the interface pictures the game ships (flags, gold, stars, locks and the like) into data/pictures.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine("Pictures [OUTPUT_FOLDER]  draws every interface picture as PNG (default: data/pictures)");
    return 0;
}
var folder = args.Length > 0 ? args[0] : Path.Combine("data", "pictures");
Directory.CreateDirectory(folder);
foreach (var p in PictureBook.All)
{
    var path = Path.Combine(folder, p.Name + ".png");
    File.WriteAllBytes(path, PictureBook.Encode(p));
    Console.WriteLine($"{path} {p.Width}x{p.Height}");
}
return 0;
