using Ghostlane.Data;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.Tools.SheetImport;

/// <summary>The import itself: the published sheet page in, the asset JSON text out, with the asset's data rules enforced.</summary>
public static class SheetImporter
{
    /// <summary>The asset JSON for a sheet page; throws <see cref="SheetImportException"/> on any cell or data error.</summary>
    public static string ImportToJson(string html, Action<string>? log = null)
    {
        var previous = GoogleSheetSerializer.LogSink;
        if (log != null)
            GoogleSheetSerializer.LogSink = log;
        try
        {
            GameData data = GoogleSheetSerializer.Import<GameData>(html)
                ?? throw new SheetImportException("the page has no sheet list (<ul>)");
            var duplicates = GameDataCheck.DuplicateIds(data);
            if (duplicates.Count > 0)
                throw new SheetImportException(string.Join("\n", duplicates));
            return GameDataJson.Write(data);
        }
        finally
        {
            GoogleSheetSerializer.LogSink = previous;
        }
    }

    /// <summary>Sheet names in asset order, the order the page lists them in.</summary>
    public static readonly string[] SheetOrder =
        ["LanTable", "Const", "Car", "Course", "Shop", "Flag", "Matrix", "Rank_Stat", "Challenge", "Attendance"];
}
