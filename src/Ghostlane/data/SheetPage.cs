using System.Text;

namespace Ghostlane.Data;

/// <summary>Writes sheets as a published-spreadsheet page, the layout <see cref="GoogleSheetSerializer"/> reads back.</summary>
public static class SheetPage
{
    /// <summary>One sheet: its name and its rows of cell texts (with the sheet's own row numbers when read from a page).</summary>
    public sealed class Sheet
    {
        public Sheet(string name) => Name = name;
        public string Name { get; }
        public List<string[]> Rows { get; } = [];
        public List<int> RowNumbers { get; } = [];
    }

    /// <summary>
    /// The page with one sheet's table replaced by <paramref name="sheet"/>'s rows; everything else stays byte for byte.
    /// Throws when the page has no sheet of that name.
    /// </summary>
    public static string ReplaceSheet(string html, SheetPage.Sheet sheet)
    {
        string? list = GoogleSheetSerializer.FindTag(html, "ul", out _, out int at, 0)
            ?? throw new SheetImportException("the page has no sheet list (<ul>)");
        int index = GoogleSheetSerializer.GetItems(list, "li", []).IndexOf(sheet.Name);
        if (index < 0)
            throw new SheetImportException($"the page has no sheet \"{sheet.Name}\"");
        for (int i = 0; ; i++)
        {
            string? table = GoogleSheetSerializer.FindTag(html, "table", out _, out int close, at);
            if (table == null)
                throw new SheetImportException($"the page has no table for sheet \"{sheet.Name}\"");
            if (i == index)
            {
                int open = html.LastIndexOf("<table", close, StringComparison.Ordinal);
                int end = close + "</table>".Length;
                return html[..open] + TableHtml(sheet.Rows) + html[end..];
            }
            at = close;
        }
    }

    /// <summary>The page text: the sheet-name list, then one table per sheet, cells HTML-encoded.</summary>
    public static string Write(IEnumerable<Sheet> sheets)
    {
        var list = sheets.ToList();
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html><head><meta charset=\"utf-8\"><title>GameData</title></head><body>\n");
        sb.Append("<div id=\"top-bar\"><ul id=\"sheet-menu\">\n");
        for (int i = 0; i < list.Count; i++)
            sb.Append("<li id=\"sheet-button-").Append(i).Append("\"><a href=\"#\">").Append(Encode(list[i].Name)).Append("</a></li>\n");
        sb.Append("</ul></div>\n<div id=\"sheets-viewport\">\n");
        for (int i = 0; i < list.Count; i++)
        {
            sb.Append("<div id=\"").Append(i).Append("\" style=\"display:none;\"><div class=\"ritz grid-container\" dir=\"ltr\">");
            sb.Append(TableHtml(list[i].Rows));
            sb.Append("</div></div>\n");
        }
        sb.Append("</div>\n</body></html>\n");
        return sb.ToString();
    }

    static string TableHtml(List<string[]> rows)
    {
        var sb = new StringBuilder();
        int width = rows.Count == 0 ? 0 : rows.Max(r => r.Length);
        sb.Append("<table class=\"waffle\" cellspacing=\"0\" cellpadding=\"0\">\n<thead><tr><th class=\"row-header freezebar-origin-ltr\"></th>");
        for (int c = 0; c < width; c++)
            sb.Append("<th class=\"column-headers-background\">").Append(ColumnLetters(c)).Append("</th>");
        sb.Append("</tr></thead>\n<tbody>\n");
        for (int r = 0; r < rows.Count; r++)
        {
            sb.Append("<tr style=\"height: 20px\"><th class=\"row-headers-background\"><div class=\"row-header-wrapper\">")
              .Append(r + 1).Append("</div></th>");
            for (int c = 0; c < width; c++)
            {
                string cell = c < rows[r].Length ? rows[r][c] : "";
                sb.Append(cell.Length == 0 ? "<td class=\"s1\"></td>" : "<td class=\"s0\">" + Encode(cell) + "</td>");
            }
            sb.Append("</tr>\n");
        }
        sb.Append("</tbody></table>");
        return sb.ToString();
    }

    /// <summary>The cell text with the four characters that markup would take replaced by references; line breaks stay raw, since tags are stripped on import.</summary>
    public static string Encode(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char ch in text)
        {
            switch (ch)
            {
                case '&': sb.Append("&amp;"); break;
                case '<': sb.Append("&lt;"); break;
                case '>': sb.Append("&gt;"); break;
                case '"': sb.Append("&quot;"); break;
                default: sb.Append(ch); break;
            }
        }
        return sb.ToString();
    }

    static string ColumnLetters(int col)
    {
        string s = "";
        for (int n = col + 1; n > 0; n = (n - 1) / 26)
            s = (char)('A' + (n - 1) % 26) + s;
        return s;
    }
}
