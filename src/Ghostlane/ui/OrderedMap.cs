/*
 * Holds named values in a list in the order they were added, so the newest entry is at the end.
 * Add, Remove and TryGet share one linear, case-sensitive search by name, which Add uses to keep
 * names unique.
 */
namespace Ghostlane.UI;

/// <summary>A map from name to value that keeps insertion order; the entry added last is <see cref="Last"/>.</summary>
public sealed class OrderedMap<T> where T : class
{
    private readonly List<(string Name, T Value)> m_Entries = new();

    public int Count => m_Entries.Count;

    /// <summary>
    /// Throws on an empty map, so check Count first.
    /// </summary>
    public T Last => m_Entries[^1].Value;

    public (string Name, T Value) LastEntry => m_Entries[^1];

    public IEnumerable<string> Names => m_Entries.Select(e => e.Name);

    public bool Contains(string name) => IndexOf(name) >= 0;

    public void Add(string name, T value)
    {
        if (Contains(name)) throw new InvalidOperationException($"{name} is already in the map");
        m_Entries.Add((name, value));
    }

    public bool Remove(string name)
    {
        var i = IndexOf(name);
        if (i < 0) return false;
        m_Entries.RemoveAt(i);
        return true;
    }

    /// <summary>
    /// On a miss the value is null in spite of its type, so read it only when the result is true.
    /// </summary>
    public bool TryGet(string name, out T value)
    {
        var i = IndexOf(name);
        value = i >= 0 ? m_Entries[i].Value : null!;
        return i >= 0;
    }

    public void Clear() => m_Entries.Clear();

    /// <summary>
    /// A new list, so the caller may change the map while walking it.
    /// </summary>
    public List<(string Name, T Value)> ToList() => new(m_Entries);

    private int IndexOf(string name)
    {
        for (var i = 0; i < m_Entries.Count; i++)
            if (m_Entries[i].Name == name) return i;
        return -1;
    }
}
