using System.Globalization;
using System.Reflection;
using System.Text;

namespace Ghostlane.Data;

/// <summary>
/// Turns a published spreadsheet page into a filled table asset.
///
/// Page layout it reads (what a spreadsheet's "publish as web page" gives, and what data/sheets/GameData.html keeps):
///   - one &lt;ul&gt; whose &lt;li&gt; items are the sheet names, in order;
///   - after it, one &lt;table&gt; per sheet in the same order; each &lt;tr&gt; a row, each &lt;td&gt; a cell
///     (&lt;th&gt; row/column labels are not cells; a td whose opening tag contains "freezebar-cell" is a filler);
///   - cell text has its tags removed and &amp;quot; &amp;amp; &amp;lt; &amp;gt; &amp;#NN; &amp;#xHH; decoded; other references are dropped;
///   - rows whose cells are all empty are skipped.
/// A sheet fills the asset field named like it (or "m_" + its name), else the field whose row type is named like it
/// (LanTable, Const, Car, Course, Shop, Flag, Matrix, Rank_Stat, Challenge, Attendance).
/// Array sheets: row 1 holds column names equal to the row fields (unlock_param, not "Unlock Param"; Speed also reaches speed),
/// every later row is one row record. The Const sheet is name/value: a header row, then column A a field name, column B its value.
/// Values: ints and floats in invariant culture ("." decimals; an int cell with "." rounds halves to even), arrays as 1,2,3,
/// an empty cell keeps the default. A cell that does not convert stops the import with sheet, row and column named.
/// </summary>
public static class GoogleSheetSerializer
{
    [ThreadStatic] static Action<string>? t_LogSink;

    /// <summary>Where diagnostic lines go ("????:" references, "Miss " fields) on this thread; the import tool points it at stderr.</summary>
    public static Action<string> LogSink
    {
        get => t_LogSink ?? (_ => { });
        set => t_LogSink = value;
    }

    static readonly CultureInfo Culture = CultureInfo.InvariantCulture;
    const BindingFlags FieldFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A new asset filled from the page, or none when the page has no sheet list.</summary>
    public static T? Import<T>(string src) where T : class => (T?)Import(typeof(T), src);

    /// <summary>A new asset of <paramref name="type"/> filled from the page, or none when the page has no sheet list.</summary>
    public static object? Import(Type type, string src)
    {
        object asset = Activator.CreateInstance(type) ?? throw new SheetImportException($"cannot create {type.Name}");
        List<SheetPage.Sheet>? sheets = ReadSheets(src);
        if (sheets == null)
            return null;
        var fields = OrderedFields(type);
        foreach (var sheet in sheets)
        {
            FieldInfo? field = MatchField(fields, sheet.Name);
            if (field == null)
                continue;
            try
            {
                if (field.FieldType.IsArray)
                    field.SetValue(asset, CreateArray(field.FieldType.GetElementType()!, sheet.Rows, sheet.RowNumbers));
                else
                    field.SetValue(asset, CreateIdValue(field.FieldType, sheet.Rows, 0, 1, sheet.RowNumbers));
            }
            catch (SheetImportException e)
            {
                throw new SheetImportException($"sheet \"{sheet.Name}\", {e.Message}", e);
            }
        }
        return asset;
    }

    /// <summary>The sheets of a published page with their non-empty rows, or none when the page has no sheet list.</summary>
    public static List<SheetPage.Sheet>? ReadSheets(string src)
    {
        string? list = FindTag(src, "ul", out _, out int next, 0);
        if (list == null)
            return null;
        var sheets = new List<SheetPage.Sheet>();
        int at = next;
        foreach (string name in GetItems(list, "li", []))
        {
            string? table = FindTag(src, "table", out _, out int tableEnd, at);
            if (table == null)
                break;
            at = tableEnd;
            var sheet = new SheetPage.Sheet(name);
            int trAt = 0, number = 0;
            while (true)
            {
                string? tr = FindTag(table, "tr", out _, out int trEnd, trAt);
                if (tr == null)
                    break;
                trAt = trEnd;
                // Rows are numbered as the sheet shows them: label rows made only of <th> are not sheet rows.
                if (IndexOfTag(tr, "<td", 0) < 0)
                    continue;
                number++;
                string[] cells = GetItems(tr, "td", ["freezebar-cell"]).ToArray();
                if (cells.Length == 0 || IsEmptyArray(cells))
                    continue;
                sheet.Rows.Add(cells);
                sheet.RowNumbers.Add(number);
            }
            sheets.Add(sheet);
        }
        return sheets;
    }

    static FieldInfo? MatchField(FieldInfo[] fields, string sheet)
    {
        string name = sheet.ToLowerInvariant();
        foreach (var f in fields)
        {
            string fn = f.Name.ToLowerInvariant();
            if (fn == name || fn == "m_" + name)
                return f;
        }
        FieldInfo? byType = null;
        foreach (var f in fields)
        {
            Type t = f.FieldType.IsArray ? f.FieldType.GetElementType()! : f.FieldType;
            if (t.Name.ToLowerInvariant() == name)
                byType = f;
        }
        return byType;
    }

    static FieldInfo[] OrderedFields(Type type) =>
        type.GetFields(FieldFlags).Where(f => !f.IsStatic).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>An array of T from an array sheet (header row, then one record per row).</summary>
    public static T[] Deserialize<T>(List<string[]> rows) => (T[])CreateArray(typeof(T), rows);

    /// <summary>One T from a name/value sheet.</summary>
    public static T DeserializeIdValue<T>(List<string[]> rows, int id_col, int value_col) =>
        (T)CreateIdValue(typeof(T), rows, id_col, value_col);

    /// <summary>An array of <paramref name="type"/>, one element per row after the header.</summary>
    public static Array CreateArray(Type type, List<string[]> rows) => CreateArray(type, rows, null);

    static Array CreateArray(Type type, List<string[]> rows, List<int>? rowNumbers)
    {
        int count = Math.Max(0, rows.Count - 1);
        Array result = Array.CreateInstance(type, count);
        if (rows.Count == 0)
            return result;
        var header = new Dictionary<string, int>(StringComparer.Ordinal);
        string[] head = rows[0];
        for (int i = 0; i < head.Length; i++)
        {
            header.TryAdd(head[i], i);
            header.TryAdd(Normalise(head[i]), i);
        }
        for (int k = 0; k < count; k++)
        {
            int rowNumber = rowNumbers != null ? rowNumbers[k + 1] : k + 2;
            try
            {
                result.SetValue(Create(rows[k + 1], header, type), k);
            }
            catch (SheetImportException e)
            {
                throw new SheetImportException($"row {rowNumber}, {e.Message}", e);
            }
        }
        return result;
    }

    static string Normalise(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
                sb.Append(c);
            else if (c is >= 'A' and <= 'Z')
                sb.Append((char)(c + 32));
        }
        return sb.ToString();
    }

    /// <summary>One record from one row's cells, columns found through the header map.</summary>
    public static object Create(string[] cols, Dictionary<string, int> table, Type type)
    {
        object record = Activator.CreateInstance(type) ?? throw new SheetImportException($"cannot create {type.Name}");
        foreach (var f in OrderedFields(type))
        {
            if (!table.TryGetValue(f.Name, out int col) || col >= cols.Length)
                continue;
            try
            {
                SetValue(record, f, cols[col]);
            }
            catch (SheetImportException e)
            {
                throw new SheetImportException($"column {ColumnName(col)} ({f.Name}): {e.Message}", e);
            }
        }
        return record;
    }

    /// <summary>One record of <paramref name="type"/> from name/value rows (row 0 is a header).</summary>
    public static object CreateIdValue(Type type, List<string[]> rows, int id_col, int val_col) =>
        CreateIdValue(type, rows, id_col, val_col, null);

    static object CreateIdValue(Type type, List<string[]> rows, int id_col, int val_col, List<int>? rowNumbers)
    {
        object record = Activator.CreateInstance(type) ?? throw new SheetImportException($"cannot create {type.Name}");
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            if (id_col >= rows[r].Length || rows[r][id_col].Length == 0)
                continue;
            string name = rows[r][id_col].TrimEnd();
            if (!byName.TryAdd(name, r))
                throw new SheetImportException($"row {RowNumber(rowNumbers, r)}, column {ColumnName(id_col)}: the name \"{name}\" appears twice");
        }
        foreach (var f in OrderedFields(type))
        {
            if (byName.TryGetValue(f.Name, out int r) && val_col < rows[r].Length)
            {
                try
                {
                    SetValue(record, f, rows[r][val_col]);
                }
                catch (SheetImportException e)
                {
                    throw new SheetImportException($"row {RowNumber(rowNumbers, r)}, column {ColumnName(val_col)} ({f.Name}): {e.Message}", e);
                }
            }
            else
            {
                LogSink("Miss " + f.Name);
            }
        }
        return record;
    }

    static int RowNumber(List<int>? rowNumbers, int index) => rowNumbers != null ? rowNumbers[index] : index + 1;

    static string ColumnName(int col)
    {
        string s = "";
        for (int n = col + 1; n > 0; n = (n - 1) / 26)
            s = (char)('A' + (n - 1) % 26) + s;
        return s;
    }

    /// <summary>Converts a cell text and stores it in the field; an empty cell keeps the default.</summary>
    public static void SetValue(object record, FieldInfo fieldinfo, string value)
    {
        if (value.Length == 0)
            return;
        Type t = fieldinfo.FieldType;
        if (t.IsArray)
        {
            Type e = t.GetElementType()!;
            string[] pieces = value.Split(',');
            Array arr = Array.CreateInstance(e, pieces.Length);
            for (int i = 0; i < pieces.Length; i++)
                arr.SetValue(Convert(e, pieces[i]), i);
            fieldinfo.SetValue(record, arr);
            return;
        }
        fieldinfo.SetValue(record, Convert(t, value));
    }

    static object Convert(Type t, string text)
    {
        try
        {
            if (t == typeof(string))
                return text;
            if (t.IsEnum)
                return Enum.Parse(t, text.Trim());
            if ((t == typeof(int) || t == typeof(long) || t == typeof(short)) && text.Contains('.'))
            {
                double d = double.Parse(text, NumberStyles.Float, Culture);
                double r = Math.Round(d, MidpointRounding.ToEven);
                return System.Convert.ChangeType(checked((long)r), t, Culture);
            }
            if (t == typeof(float))
                return float.Parse(text, NumberStyles.Float, Culture);
            if (t == typeof(double))
                return double.Parse(text, NumberStyles.Float, Culture);
            if (t == typeof(bool))
                return bool.Parse(text.Trim());
            return System.Convert.ChangeType(text.Trim(), t, Culture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidCastException or ArgumentException)
        {
            throw new SheetImportException($"\"{text}\" is not {KindName(t)}", e);
        }
    }

    static string KindName(Type t) =>
        t == typeof(int) ? "an int" : t == typeof(long) ? "a 64-bit int" : t == typeof(short) ? "a 16-bit int"
        : t == typeof(float) ? "a float" : t == typeof(double) ? "a double" : t == typeof(bool) ? "true or false"
        : t.IsEnum ? "one of " + string.Join(", ", Enum.GetNames(t)) : "a " + t.Name;

    /// <summary>
    /// Content of the next element <paramref name="tag"/> at or after <paramref name="startIndex"/>; <paramref name="att"/> is its
    /// opening tag and <paramref name="next"/> where its closing tag starts. None, with next −1, when the element or its end is missing.
    /// </summary>
    public static string? FindTag(string src, string tag, out string att, out int next, int startIndex)
    {
        att = "";
        next = -1;
        if (startIndex < 0 || startIndex > src.Length)
            return null;
        int open = IndexOfTag(src, "<" + tag, startIndex);
        if (open < 0)
            return null;
        int gt = src.IndexOf('>', open);
        if (gt < 0)
            return null;
        int close = src.IndexOf("</" + tag, gt + 1, StringComparison.Ordinal);
        if (close < 0)
            return null;
        att = src.Substring(open, gt - open + 1);
        next = close;
        return src.Substring(gt + 1, close - gt - 1);
    }

    // "<td" must not stop at "<tdx"-like names or "<li" at "<link": the tag name has to end there.
    static int IndexOfTag(string src, string open, int from)
    {
        while (true)
        {
            int i = src.IndexOf(open, from, StringComparison.Ordinal);
            if (i < 0)
                return -1;
            int after = i + open.Length;
            if (after >= src.Length || src[after] is '>' or ' ' or '\t' or '\n' or '\r' or '/')
                return i;
            from = i + 1;
        }
    }

    /// <summary>The stripped contents of every element <paramref name="itemtag"/>, except those whose opening tag contains a bypass text.</summary>
    public static List<string> GetItems(string src, string itemtag, string[] bypass_att)
    {
        var items = new List<string>();
        int at = 0;
        while (true)
        {
            string? content = FindTag(src, itemtag, out string att, out int next, at);
            if (content == null)
                break;
            at = next;
            if (bypass_att.Any(b => att.Contains(b, StringComparison.Ordinal)))
                continue;
            items.Add(StripHtml(content));
        }
        return items;
    }

    /// <summary>The text without tags, with character references decoded.</summary>
    public static string StripHtml(string col)
    {
        var sb = new StringBuilder(col.Length);
        int i = 0;
        while (i < col.Length)
        {
            int lt = col.IndexOf('<', i);
            if (lt < 0)
            {
                sb.Append(col, i, col.Length - i);
                break;
            }
            sb.Append(col, i, lt - i);
            int gt = col.IndexOf('>', lt);
            if (gt < 0)
            {
                // A "<" that never closes is broken markup, not text; drop the rest rather than keep half a tag.
                LogSink("????:" + col.Substring(lt));
                break;
            }
            i = gt + 1;
        }
        return HtmlDecode(sb.ToString());
    }

    /// <summary>The text with character references replaced; unknown named references are dropped and logged.</summary>
    public static string HtmlDecode(string html)
    {
        if (!html.Contains('&'))
            return html;
        var sb = new StringBuilder(html.Length);
        int i = 0;
        while (i < html.Length)
        {
            int amp = html.IndexOf('&', i);
            if (amp < 0)
            {
                sb.Append(html, i, html.Length - i);
                break;
            }
            sb.Append(html, i, amp - i);
            int semi = html.IndexOf(';', amp);
            if (semi < 0)
            {
                // A bare "&" with no reference after it is kept as text.
                sb.Append(html, amp, html.Length - amp);
                break;
            }
            string reference = html.Substring(amp, semi - amp + 1);
            string? decoded = DecodeReference(html.Substring(amp, semi - amp));
            if (decoded != null)
                sb.Append(decoded);
            else
                LogSink("????:" + reference);
            i = semi + 1;
        }
        return sb.ToString();
    }

    static string? DecodeReference(string r)
    {
        if (r.Length >= 2 && r[1] == '#')
        {
            bool hex = r.Length >= 3 && (r[2] == 'x' || r[2] == 'X');
            string digits = hex ? r.Substring(3) : r.Substring(2);
            if (!int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, Culture, out int code))
                return null;
            if (code <= 0xFFFF)
                return ((char)code).ToString();
            // Beyond 16 bits (emoji): a surrogate pair rather than a truncated, wrong character.
            return code <= 0x10FFFF ? char.ConvertFromUtf32(code) : null;
        }
        return r switch
        {
            "&quot" => "\"",
            "&amp" => "&",
            "&lt" => "<",
            "&gt" => ">",
            _ => null,
        };
    }

    /// <summary>Every cell is the empty text.</summary>
    public static bool IsEmptyArray(string[] row) => row.All(c => c.Length == 0);
}
