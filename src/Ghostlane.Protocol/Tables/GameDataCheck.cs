namespace Ghostlane.Protocol.Tables;

/// <summary>Data rules the asset must keep: ids are unique within each keyed table (texts excepted).</summary>
public static class GameDataCheck
{
    /// <summary>One message per duplicate id, naming the table and the id; empty when the asset is sound.</summary>
    public static List<string> DuplicateIds(GameData data)
    {
        var errors = new List<string>();
        Check(errors, "Car", data.m_Car.Select(r => r.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Check(errors, "Course", data.m_Course.Select(r => r.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Check(errors, "Shop", data.m_Shop.Select(r => r.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Check(errors, "Flag", data.m_Flag.Select(r => r.id));
        Check(errors, "Matrix", data.m_Matrix.Select(r => r.id));
        Check(errors, "Challenge", data.m_Challenge.Select(r => r.id.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return errors;
    }

    static void Check(List<string> errors, string table, IEnumerable<string> ids)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var reported = new HashSet<string>(StringComparer.Ordinal);
        foreach (var id in ids)
            if (!seen.Add(id) && reported.Add(id))
                errors.Add($"GameData table {table}: duplicate id \"{id}\"");
    }
}
