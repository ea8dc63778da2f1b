/*
 * Keeps keywords, textures and vectors in this instance's own collections, matched by exact,
 * case-sensitive name; nothing here reads or writes RenderSettings.
 */
using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Keywords, textures and vectors set for every shader at once.</summary>
public sealed class ShaderGlobals
{
    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GraphicsTexture> m_Textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);

    public void EnableKeyword(string keyword) => m_Keywords.Add(keyword);
    public void DisableKeyword(string keyword) => m_Keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);

    public void SetTexture(string name, GraphicsTexture? texture)
    {
        // Null removes the entry, so GetTexture gives null both for a cleared name and for one
        // never set.
        if (texture == null) m_Textures.Remove(name);
        else m_Textures[name] = texture;
    }

    public GraphicsTexture? GetTexture(string name) => m_Textures.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => m_Vectors[name] = value;
    /// <summary>
    /// An unset name reads as the zero vector.
    /// </summary>
    public Vector4 GetVector(string name) => m_Vectors.GetValueOrDefault(name);
}
