using System.Globalization;
using System.Text;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Storage;

/// <summary>
/// The lists of a login reply kept on the account row as one short text, rewritten in every transaction that changes
/// them, so a login reads one row: "c6,7;s0,1;r0:1:32050;h1:2:12000" (owned cars; cleared stages; best time per
/// course and version; challenge clear count and best total).
/// </summary>
public sealed record ProfileText(int[] Cars, int[] Stages, (int Track, int Version, int Time)[] Best, (int Challenge, int Count, int Total)[] Clears)
{
    public static readonly ProfileText Empty = new([], [], [], []);

    public string Write()
    {
        var sb = new StringBuilder();
        sb.Append('c').AppendJoin(',', Cars);
        sb.Append(";s").AppendJoin(',', Stages);
        sb.Append(";r").AppendJoin(',', Best.Select(b => FormattableString.Invariant($"{b.Track}:{b.Version}:{b.Time}")));
        sb.Append(";h").AppendJoin(',', Clears.Select(h => FormattableString.Invariant($"{h.Challenge}:{h.Count}:{h.Total}")));
        return sb.ToString();
    }

    /// <summary>The lists of a stored text, or null when it is missing or damaged (the caller rebuilds it from the tables).</summary>
    public static ProfileText? Parse(string? text)
    {
        if (text == null)
            return null;
        var parts = text.Split(';');
        if (parts.Length != 4 || parts[0].Length == 0 || parts[0][0] != 'c' || parts[1].Length == 0 || parts[1][0] != 's'
            || parts[2].Length == 0 || parts[2][0] != 'r' || parts[3].Length == 0 || parts[3][0] != 'h')
            return null;
        var cars = Ints(parts[0][1..]);
        var stages = Ints(parts[1][1..]);
        var best = Triples(parts[2][1..]);
        var clears = Triples(parts[3][1..]);
        if (cars == null || stages == null || best == null || clears == null)
            return null;
        return new ProfileText(cars, stages, best, clears);
    }

    static int[]? Ints(string s)
    {
        if (s.Length == 0)
            return [];
        var items = s.Split(',');
        var result = new int[items.Length];
        for (int i = 0; i < items.Length; i++)
            if (!int.TryParse(items[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result[i]))
                return null;
        return result;
    }

    static (int, int, int)[]? Triples(string s)
    {
        if (s.Length == 0)
            return [];
        var items = s.Split(',');
        var result = new (int, int, int)[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            var f = items[i].Split(':');
            if (f.Length != 3 || !int.TryParse(f[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int a)
                || !int.TryParse(f[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int b)
                || !int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int c))
                return null;
            result[i] = (a, b, c);
        }
        return result;
    }

    /// <summary>The lists as the login reply carries them.</summary>
    public (int[] Cars, StageRecord[] Records, ChallengeClear[] Clears) ToReply(Func<IEnumerable<int>, IEnumerable<(int, int, int)>, StageRecord[]> records)
        => (Cars, records(Stages, Best), Clears.Select(h => new ChallengeClear { track = h.Challenge, clearcount = h.Count, timerecord = h.Total }).ToArray());
}
