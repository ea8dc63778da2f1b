using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Collects quads and boxes into meshes, starting a new mesh before one part would pass the renderer's vertex limit.</summary>
public sealed class MeshBuilder
{
    /// <summary>Most vertices one drawn part may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly string m_Name;
    private readonly int m_Limit;
    private readonly List<Mesh> m_Done = new();
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<int> m_Triangles = new();

    public MeshBuilder(string name, int limit = MaxVertices)
    {
        m_Name = name;
        m_Limit = Math.Clamp(limit, 4, MaxVertices);
    }

    /// <summary>Quads added so far, over every part.</summary>
    public int QuadCount { get; private set; }

    /// <summary>A quad a, b, c, d, clockwise seen from its front (left-handed space), with one normal.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        if (m_Vertices.Count + 4 > m_Limit) Flush();
        int i = m_Vertices.Count;
        m_Vertices.Add(a);
        m_Vertices.Add(b);
        m_Vertices.Add(c);
        m_Vertices.Add(d);
        for (int k = 0; k < 4; k++) m_Normals.Add(normal);
        m_Triangles.Add(i);
        m_Triangles.Add(i + 1);
        m_Triangles.Add(i + 2);
        m_Triangles.Add(i);
        m_Triangles.Add(i + 2);
        m_Triangles.Add(i + 3);
        QuadCount++;
    }

    /// <summary>A quad facing up: left-back, left-front, right-front, right-back.</summary>
    public void AddFlat(Vector3 leftBack, Vector3 leftFront, Vector3 rightFront, Vector3 rightBack)
        => AddQuad(leftBack, leftFront, rightFront, rightBack, Vector3.UnitY);

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>, turned by <paramref name="yaw"/> radians about up.</summary>
    public void AddBox(Vector3 centre, Vector3 size, float yaw = 0f, bool bottom = false)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        var h = size / 2;
        ReadOnlySpan<Vector3> dirs = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var d in dirs)
        {
            if (!bottom && d.Y < -0.5f) continue;
            // The same face layout as Mesh.Box: u and v span the face so it winds clockwise from outside.
            var u = MathF.Abs(d.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(u, d);
            var c = d * h;
            var ue = u * h;
            var ve = v * h;
            Vector3 P(Vector3 local) => centre + Vector3.Transform(local, rot);
            AddQuad(P(c - ue - ve), P(c - ue + ve), P(c + ue + ve), P(c + ue - ve), Vector3.Transform(d, rot));
        }
    }

    /// <summary>A four-sided pyramid (a tree top, a tent roof) on a square base of <paramref name="width"/>.</summary>
    public void AddPyramid(Vector3 baseCentre, float width, float height)
    {
        float w = width / 2;
        var top = baseCentre + new Vector3(0, height, 0);
        Vector3[] corners =
        [
            baseCentre + new Vector3(-w, 0, -w), baseCentre + new Vector3(-w, 0, w),
            baseCentre + new Vector3(w, 0, w), baseCentre + new Vector3(w, 0, -w),
        ];
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            // Corners run clockwise seen from above, so a → b → top is clockwise seen from outside.
            var n = Vector3.Cross(b - a, top - a);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            if (Vector3.Dot(n, (a + b) / 2 - baseCentre) < 0) n = -n;
            AddQuad(a, b, top, top, n);
        }
    }

    /// <summary>The finished meshes; the builder is empty afterwards.</summary>
    public List<Mesh> ToMeshes()
    {
        Flush();
        var result = new List<Mesh>(m_Done);
        m_Done.Clear();
        return result;
    }

    private void Flush()
    {
        if (m_Vertices.Count == 0) return;
        var mesh = new Mesh
        {
            Name = m_Done.Count == 0 ? m_Name : m_Name + "." + m_Done.Count,
            Vertices = m_Vertices.ToArray(),
            Normals = m_Normals.ToArray(),
            Triangles = m_Triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        m_Done.Add(mesh);
        m_Vertices.Clear();
        m_Normals.Clear();
        m_Triangles.Clear();
    }
}
