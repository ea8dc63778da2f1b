/*
 * Stores sheets as tab-separated text and reads them back, one line per row. WriteDirectory
 * escapes each cell before joining, and ReadDirectory splits on raw tabs before unescaping, so
 * tabs and line feeds inside a cell survive the round trip. Carriage returns do not, because
 * Escape drops them.
 */
using System.Text;
using Ghostlane.Data;

namespace Ghostlane.Tools.SheetImport;

/// <summary>Tab-separated working copies of the sheets: one NAME.tsv per sheet, \n \t \\ escaped inside cells.</summary>
public static class Tsv
{
    /// <summary>The sheets found in <paramref name="dir"/>, in asset order, then any other .tsv by name.</summary>
    public static List<SheetPage.Sheet> ReadDirectory(string dir)
    {
        var files = Directory.GetFiles(dir, "*.tsv").ToDictionary(f => Path.GetFileNameWithoutExtension(f), StringComparer.Ordinal);
        // A SheetOrder name without a file is skipped, not reported; names match case-sensitively.
        var names = SheetImporter.SheetOrder.Where(files.ContainsKey)
            .Concat(files.Keys.Where(k => !SheetImporter.SheetOrder.Contains(k)).OrderBy(k => k, StringComparer.Ordinal));
        var sheets = new List<SheetPage.Sheet>();
        foreach (string name in names)
        {
            var sheet = new SheetPage.Sheet(name);
            // An empty line still gives a row, holding one empty cell.
            foreach (string line in File.ReadAllLines(files[name], Encoding.UTF8))
                sheet.Rows.Add(line.Split('\t').Select(Unescape).ToArray());
            sheets.Add(sheet);
        }
        return sheets;
    }

    /// <summary>Writes every sheet to <paramref name="dir"/> as NAME.tsv.</summary>
    public static void WriteDirectory(string dir, IEnumerable<SheetPage.Sheet> sheets)
    {
        Directory.CreateDirectory(dir);
        foreach (var sheet in sheets)
        {
            var lines = sheet.Rows.Select(r => string.Join('\t', r.Select(Escape)));
            File.WriteAllText(Path.Combine(dir, sheet.Name + ".tsv"), string.Join("\n", lines) + "\n", new UTF8Encoding(false));
        }
    }

    /// <summary>
    /// Backslashes must be doubled first, or those added for tabs and line feeds would be doubled
    /// too.
    /// </summary>
    static string Escape(string cell) => cell.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "");

    static string Unescape(string cell)
    {
        if (!cell.Contains('\\'))
            return cell.TrimEnd('\r');
        var sb = new StringBuilder(cell.Length);
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '\\' && i + 1 < cell.Length)
            {
                char n = cell[++i];
                // Consuming pairs left to right turns \\n into a backslash and an n, not a line
                // feed. Unknown escapes keep their second character, so \q gives q.
                sb.Append(n switch { 'n' => '\n', 't' => '\t', '\\' => '\\', _ => n });
            }
            else if (c != '\r')
                sb.Append(c);
        }
        return sb.ToString();
    }
}
