/*
 * Turns a polyline into a tube mesh and shows it through a MeshDisplay on the same object.
 * SetPosition drives it: Build fills vertices and normals ring by ring, then triangles and UVs,
 * and the result replaces the previous mesh. The three array builders share one layout, segment +
 * 1 vertices per point, so a change to it must reach all of them. New values of m_Segment or
 * m_Thick show after the next SetPosition.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A tube of round cross-section along a world-space polyline; each ring's frame carries the last ring's up on, so the tube never twists.</summary>
public class CapsuleLine : Behaviour
{
    public Mesh? m_Mesh;
    public MeshDisplay? m_MeshFilter;
    public int m_Segment = 9;
    /// <summary>
    /// Used as a radius: 1 gives a tube 2 units across.
    /// </summary>
    public float m_Thick = 1f;

    public override void OnCreate()
    {
        m_MeshFilter ??= SceneObject.GetComponent<MeshDisplay>() ?? SceneObject.AddComponent<MeshDisplay>();
    }

    public void SetPosition(Vector3[] points)
    {
        // Repeated from OnCreate, so points may be set before that has run.
        m_MeshFilter ??= SceneObject.GetComponent<MeshDisplay>() ?? SceneObject.AddComponent<MeshDisplay>();
        m_Mesh = Build(points, m_Segment, m_Thick);
        m_MeshFilter.Mesh = m_Mesh;
    }

    /// <summary>The tube mesh through <paramref name="points"/>: vertices and normals, then triangles, then UVs, then bounds.</summary>
    public static Mesh Build(Vector3[] points, int segment, float thick)
    {
        var m = new Mesh { Name = "CapsuleLine" };
        UpdateVertices(m, points, segment, thick);
        m.Triangles = GetTriangles(segment, points.Length);
        m.Uvs = GetUVS(points, segment);
        m.RecalculateBounds();
        return m;
    }

    public void Reset()
    {
        m_Mesh = null;
        if (m_MeshFilter != null) m_MeshFilter.Mesh = null;
    }

    // The vertices are world positions, so the object itself stays at the origin.
    public override void OnLateFrame()
    {
        Transform.Position = Vector3.Zero;
        Transform.Rotation = Quaternion.Identity;
    }

    public static void UpdateVertices(Mesh m, Vector3[] points, int segment, float thick)
    {
        int n = points.Length;
        var verts = new Vector3[n * (segment + 1)];
        var norms = new Vector3[verts.Length];
        var r = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            // A ring faces the next point; the last one reuses the segment before it, and a lone
            // point faces +z.
            var d = i + 1 < n ? points[i + 1] - points[i] : i > 0 ? points[i] - points[i - 1] : Vector3.UnitZ;
            d = Normalize(d, Vector3.UnitZ);
            // The cross product vanishes when the line runs along r, as with a first segment
            // straight up; crossing with UnitX then gives side −z and up +x.
            var side = Normalize(Vector3.Cross(d, r), Vector3.Cross(d, Vector3.UnitX));
            var up = Vector3.Cross(side, d);
            // The extra vertex at the full turn repeats the first position, so V can end at 1 on
            // the seam. The angle divides by segment, which must be at least 1.
            for (int j = 0; j <= segment; j++)
            {
                float angle = j * 2f * MathF.PI / segment;
                var offset = up * MathF.Cos(angle) + side * MathF.Sin(angle);
                verts[i * (segment + 1) + j] = points[i] + offset * thick;
                norms[i * (segment + 1) + j] = offset;
            }
            r = up;
        }
        m.Vertices = verts;
        m.Normals = norms;
    }

    // A tube that doubles back on itself, or two equal points, must not produce NaN vertices.
    private static Vector3 Normalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        if (l > 1e-8f) return v / l;
        float fl = fallback.Length();
        return fl > 1e-8f ? fallback / fl : Vector3.UnitX;
    }

    public static int[] GetTriangles(int segment, int points)
    {
        if (points < 2) return [];
        var tris = new int[6 * segment * (points - 1)];
        int k = 0;
        for (int i = 1; i < points; i++)
            for (int s = 0; s < segment; s++)
            {
                // With segment 9 a ring has 10 vertices, so the first quad is 0, 1, 11 and 0, 11,
                // 10.
                int v = (i - 1) * (segment + 1) + s;
                int w = v + segment + 1;
                tris[k++] = v; tris[k++] = v + 1; tris[k++] = w + 1;
                tris[k++] = v; tris[k++] = w + 1; tris[k++] = w;
            }
        return tris;
    }

    public static Vector2[] GetUVS(Vector3[] points, int segment)
    {
        int n = points.Length;
        var along = new float[n];
        for (int i = 1; i < n; i++) along[i] = along[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        // Points at distances 0, 1 and 4 get U 0, 0.25 and 1; when they all coincide the total is
        // 0 and U stays 0.
        float total = n > 0 ? along[n - 1] : 0f;
        var uvs = new Vector2[n * (segment + 1)];
        for (int i = 0; i < n; i++)
            for (int j = 0; j <= segment; j++)
                uvs[i * (segment + 1) + j] = new Vector2(total > 0f ? along[i] / total : 0f, (float)j / segment);
        return uvs;
    }
}
