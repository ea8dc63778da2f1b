using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>A triangle mesh built at run time in the game's space; the window host uploads it when its version changes.</summary>
public sealed class Mesh
{
    private Vector3[] m_Vertices = [];
    private Vector3[] m_Normals = [];
    private Vector2[] m_Uvs = [];
    private Color[] m_Colors = [];
    private int[] m_Triangles = [];

    public string Name { get; set; } = "";

    /// <summary>Raised on every change; renderers re-upload when it differs from what they hold.</summary>
    public int Version { get; private set; }

    public Vector3[] Vertices { get => m_Vertices; set { m_Vertices = value; Version++; } }
    public Vector3[] Normals { get => m_Normals; set { m_Normals = value; Version++; } }
    public Vector2[] Uvs { get => m_Uvs; set { m_Uvs = value; Version++; } }
    public Color[] Colors { get => m_Colors; set { m_Colors = value; Version++; } }

    /// <summary>Indices, three per triangle, clockwise seen from the front (left-handed space).</summary>
    public int[] Triangles { get => m_Triangles; set { m_Triangles = value; Version++; } }

    public (Vector3 Min, Vector3 Max) Bounds { get; private set; }

    public void RecalculateBounds()
    {
        if (m_Vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in m_Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = (min, max);
    }

    /// <summary>Face normals averaged per vertex.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[m_Vertices.Length];
        for (var i = 0; i + 2 < m_Triangles.Length; i += 3)
        {
            var a = m_Vertices[m_Triangles[i]];
            var b = m_Vertices[m_Triangles[i + 1]];
            var c = m_Vertices[m_Triangles[i + 2]];
            // Clockwise winding in a left-handed space: (b − a) × (c − a) points out of the front.
            var f = Vector3.Cross(b - a, c - a);
            n[m_Triangles[i]] += f;
            n[m_Triangles[i + 1]] += f;
            n[m_Triangles[i + 2]] += f;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    /// <summary>An axis-aligned box centred on the origin, with one normal per face.</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2;
        Vector3[] dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var tris = new List<int>();
        foreach (var d in dirs)
        {
            // Two axes spanning the face, ordered so the quad winds clockwise seen from outside.
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, d);
            var c = d * h;
            var ue = u * h;
            var ve = v * h;
            var b = verts.Count;
            verts.AddRange([c - ue - ve, c - ue + ve, c + ue + ve, c + ue - ve]);
            norms.AddRange([d, d, d, d]);
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        var m = new Mesh { Name = "Box", Vertices = verts.ToArray(), Normals = norms.ToArray(), Triangles = tris.ToArray() };
        m.RecalculateBounds();
        return m;
    }
}
