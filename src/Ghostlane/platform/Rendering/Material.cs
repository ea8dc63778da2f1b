namespace Ghostlane.Platform;

/// <summary>How a surface is drawn: a base colour plus named parameters and keywords that shaders read by name.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);

    public Material(string name = "") => Name = name;

    /// <summary>A copy with the same parameters and keywords.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Color = source.Color;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        m_Keywords.UnionWith(source.m_Keywords);
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value) => m_Colors[name] = value;
    public Color GetColor(string name) => m_Colors.GetValueOrDefault(name, Color.White);
    public void EnableKeyword(string keyword) => m_Keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_Keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);
    public void ClearKeywords() => m_Keywords.Clear();
}
