using System.Text;
using Ghostlane.Data;
using Ghostlane.Tools.SheetImport;

// Imports the published design sheet into the game's table asset.
//   SheetImport                       data/sheets/GameData.html -> data/GameData.json
//   SheetImport --check               exit 1 if data/GameData.json is not the import of the sheet
//   SheetImport --from-tsv DIR        first rebuild the sheet page from DIR/<Sheet>.tsv, then import
//   SheetImport --to-tsv DIR          write each sheet of the page as DIR/<Sheet>.tsv and stop
//   --sheet PATH, --out PATH          other files than the defaults
string root = FindRoot(Directory.GetCurrentDirectory()) ?? FindRoot(AppContext.BaseDirectory) ?? Directory.GetCurrentDirectory();
string sheetPath = Path.Combine(root, "data", "sheets", "GameData.html");
string outPath = Path.Combine(root, "data", "GameData.json");
string? fromTsv = null, toTsv = null;
bool check = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--sheet": sheetPath = args[++i]; break;
        case "--out": outPath = args[++i]; break;
        case "--from-tsv": fromTsv = args[++i]; break;
        case "--to-tsv": toTsv = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

var utf8 = new UTF8Encoding(false);
try
{
    if (fromTsv != null)
    {
        File.WriteAllText(sheetPath, SheetPage.Write(Tsv.ReadDirectory(fromTsv)), utf8);
        Console.WriteLine($"wrote {sheetPath}");
    }
    string html = File.ReadAllText(sheetPath, Encoding.UTF8);
    if (toTsv != null)
    {
        var sheets = GoogleSheetSerializer.ReadSheets(html) ?? throw new SheetImportException("the page has no sheet list (<ul>)");
        Tsv.WriteDirectory(toTsv, sheets);
        Console.WriteLine($"wrote {sheets.Count} sheets to {toTsv}");
        return 0;
    }
    string json = SheetImporter.ImportToJson(html, line => Console.Error.WriteLine(line));
    if (check)
    {
        bool same = File.Exists(outPath) && File.ReadAllText(outPath, Encoding.UTF8) == json;
        Console.WriteLine(same ? $"{outPath} matches {sheetPath}" : $"{outPath} differs from the import of {sheetPath}");
        return same ? 0 : 1;
    }
    File.WriteAllText(outPath, json, utf8);
    Console.WriteLine($"wrote {outPath} ({json.Length} chars)");
    return 0;
}
catch (SheetImportException e)
{
    Console.Error.WriteLine($"import failed: {e.Message}");
    return 1;
}

static string? FindRoot(string start)
{
    for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Ghostlane.sln")))
            return d.FullName;
    return null;
}
