using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// What the shadow map was last drawn from: the light's box and every caster drawn, by mesh and placement. When a frame
/// asks for the same map again (a paused or frozen scene, a still camera and nothing moving) it is kept rather than
/// drawn again.
/// </summary>
public sealed class ShadowMapKey
{
    private readonly List<(object Mesh, int Version, Matrix4x4 Model)> m_Last = new();
    private readonly List<(object Mesh, int Version, Matrix4x4 Model)> m_Next = new();
    private Matrix4x4 m_LastLight, m_NextLight;
    private int m_LastSize, m_NextSize;
    private bool m_Known;

    /// <summary>Starts the description of the map a frame wants: the light's view-projection and the map's size.</summary>
    public void Begin(Matrix4x4 lightViewProjection, int size)
    {
        m_Next.Clear();
        m_NextLight = lightViewProjection;
        m_NextSize = size;
    }

    /// <summary>One caster the map would hold: its mesh (by identity), the mesh's version and its placement.</summary>
    public void Add(object mesh, int version, in Matrix4x4 model) => m_Next.Add((mesh, version, model));

    /// <summary>Whether the described map is the one last drawn. Either way the description becomes the last one.</summary>
    public bool SameAsLast()
    {
        var same = m_Known && m_LastSize == m_NextSize && m_LastLight == m_NextLight && SameCasters();
        m_Last.Clear();
        m_Last.AddRange(m_Next);
        m_LastLight = m_NextLight;
        m_LastSize = m_NextSize;
        m_Known = true;
        return same;
    }

    private bool SameCasters()
    {
        if (m_Last.Count != m_Next.Count) return false;
        for (var i = 0; i < m_Next.Count; i++)
        {
            var (a, b) = (m_Last[i], m_Next[i]);
            if (!ReferenceEquals(a.Mesh, b.Mesh) || a.Version != b.Version || a.Model != b.Model) return false;
        }
        return true;
    }

    /// <summary>The map's contents are gone (released or never drawn): the next description must be drawn.</summary>
    public void Forget() => m_Known = false;
}
