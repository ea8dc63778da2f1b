using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>How a surface is drawn: a shader by name, a base colour, named parameters and keywords that shaders read by name.</summary>
public sealed class Material
{
    /// <summary>The lit surface every mesh uses unless told otherwise.</summary>
    public const string LitShader = "Lit";

    private readonly Dictionary<string, float> m_Floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> m_Colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GraphicsTexture> m_Textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);

    public Material(string name = "") => Name = name;

    /// <summary>A copy with the same shader, parameters and keywords.</summary>
    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        Color = source.Color;
        DoubleSided = source.DoubleSided;
        foreach (var (k, v) in source.m_Floats) m_Floats[k] = v;
        foreach (var (k, v) in source.m_Colors) m_Colors[k] = v;
        foreach (var (k, v) in source.m_Vectors) m_Vectors[k] = v;
        foreach (var (k, v) in source.m_Textures) m_Textures[k] = v;
        m_Keywords.UnionWith(source.m_Keywords);
    }

    public string Name { get; set; }

    /// <summary>The shader's name: <see cref="LitShader"/> for surfaces, or a full-screen pass shader.</summary>
    public string Shader { get; set; } = LitShader;

    public Color Color { get; set; } = Color.White;

    /// <summary>Both faces drawn, for thin or open parts seen from either side.</summary>
    public bool DoubleSided { get; set; }

    /// <summary>Drawn after the solid surfaces, blended by its alpha.</summary>
    public bool Transparent => Color.A < 0.999f;

    public void SetFloat(string name, float value) => m_Floats[name] = value;
    public float GetFloat(string name) => m_Floats.GetValueOrDefault(name);
    public bool HasFloat(string name) => m_Floats.ContainsKey(name);
    public void SetColor(string name, Color value) => m_Colors[name] = value;
    public Color GetColor(string name) => m_Colors.GetValueOrDefault(name, Color.White);
    public bool HasColor(string name) => m_Colors.ContainsKey(name);
    public void SetVector(string name, Vector4 value) => m_Vectors[name] = value;
    public Vector4 GetVector(string name) => m_Vectors.GetValueOrDefault(name);
    public void SetTexture(string name, GraphicsTexture? value)
    {
        if (value == null) m_Textures.Remove(name);
        else m_Textures[name] = value;
    }

    public GraphicsTexture? GetTexture(string name) => m_Textures.GetValueOrDefault(name);
    public void EnableKeyword(string keyword) => m_Keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_Keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);
    public void ClearKeywords() => m_Keywords.Clear();

    public IReadOnlyCollection<string> Keywords => m_Keywords;
    public IReadOnlyDictionary<string, float> Floats => m_Floats;
    public IReadOnlyDictionary<string, Color> Colors => m_Colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => m_Vectors;
    public IReadOnlyDictionary<string, GraphicsTexture> Textures => m_Textures;
}
