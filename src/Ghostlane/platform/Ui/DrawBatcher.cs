namespace Ghostlane.Platform;

/// <summary>
/// Orders quads so those of one draw state run together while every pair that overlaps keeps its order: each quad
/// goes one level above the highest earlier quad it overlaps, or on that quad's level when it shares its state; then
/// level by level, state by state. Quads on one level with different states never overlap, so the picture is the same.
/// </summary>
public sealed class DrawBatcher
{
    private int[] m_Level = new int[64];
    private (int Level, int Group, int Index)[] m_Sort = new (int, int, int)[64];
    private readonly Dictionary<(int Level, int Key), int> m_Groups = new();

    private static readonly IComparer<(int Level, int Group, int Index)> s_Order = Comparer<(int Level, int Group, int Index)>.Create(static (a, b) =>
        a.Level != b.Level ? a.Level.CompareTo(b.Level) : a.Group != b.Group ? a.Group.CompareTo(b.Group) : a.Index.CompareTo(b.Index));

    /// <summary>The indices of <paramref name="items"/> in the order to draw them.</summary>
    public void Order(IReadOnlyList<BatchItem> items, List<int> into)
    {
        into.Clear();
        var n = items.Count;
        if (m_Level.Length < n) m_Level = new int[Math.Max(n, m_Level.Length * 2)];
        if (m_Sort.Length < n) m_Sort = new (int, int, int)[Math.Max(n, m_Sort.Length * 2)];
        m_Groups.Clear();
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            var level = 0;
            for (var j = 0; j < i; j++)
            {
                var other = items[j];
                if (!item.Overlaps(other)) continue;
                var need = other.Key == item.Key ? m_Level[j] : m_Level[j] + 1;
                if (need > level) level = need;
            }
            m_Level[i] = level;
            if (!m_Groups.TryGetValue((level, item.Key), out var group)) m_Groups[(level, item.Key)] = group = m_Groups.Count;
            m_Sort[i] = (level, group, i);
        }
        Array.Sort(m_Sort, 0, n, s_Order);
        for (var i = 0; i < n; i++) into.Add(m_Sort[i].Index);
    }
}
