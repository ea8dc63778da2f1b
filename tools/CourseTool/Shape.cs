using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ghostlane.Tools.CourseTool;

/// <summary>A flat-shaded mesh being modelled: quads and triangles with their own vertices, so every face keeps its normal.</summary>
public sealed class Shape
{
    public readonly List<Vector3> Vertices = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<int> Triangles = new();

    /// <summary>A quad whose front faces <paramref name="outward"/>; the corners go round its edge in either order.</summary>
    public Shape Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, Vector2? uv0 = null, Vector2? uv1 = null)
    {
        // Clockwise seen from the front in a left-handed space: (b − a) × (c − a) points out of the front.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, d) = (d, b);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertices.Count;
        Vertices.AddRange([a, b, c, d]);
        Normals.AddRange([n, n, n, n]);
        var u0 = uv0 ?? Vector2.Zero;
        var u1 = uv1 ?? Vector2.One;
        Uvs.AddRange([u0, new Vector2(u0.X, u1.Y), u1, new Vector2(u1.X, u0.Y)]);
        Triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        return this;
    }

    public Shape Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0f) (b, c) = (c, b);
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int i = Vertices.Count;
        Vertices.AddRange([a, b, c]);
        Normals.AddRange([n, n, n]);
        Uvs.AddRange([Vector2.Zero, new Vector2(0.5f, 1f), Vector2.UnitX]);
        Triangles.AddRange([i, i + 1, i + 2]);
        return this;
    }

    /// <summary>An upward strip across x0..x1 at height y, along z0..z1 in <paramref name="rows"/> rows sharing their edges, so a bent copy follows a curve.</summary>
    public Shape Strip(float x0, float x1, float y, float z0, float z1, int rows)
    {
        int b = Vertices.Count;
        for (int r = 0; r <= rows; r++)
        {
            float z = z0 + (z1 - z0) * r / rows;
            Vertices.AddRange([new(x0, y, z), new(x1, y, z)]);
            Normals.AddRange([Vector3.UnitY, Vector3.UnitY]);
            Uvs.AddRange([new Vector2(0, (float)r / rows), new Vector2(1, (float)r / rows)]);
        }
        // Clockwise from above in a left-handed space: left edge forward, then across.
        for (int r = 0; r < rows; r++)
        {
            int l0 = b + 2 * r, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            Triangles.AddRange([l0, l1, r1, l0, r1, r0]);
        }
        return this;
    }

    /// <summary>A vertical wall at x from y0 up to y1, along z in rows, facing ±x.</summary>
    public Shape Wall(float x, float y0, float y1, float z0, float z1, int rows, float facing)
    {
        for (int r = 0; r < rows; r++)
        {
            float a = z0 + (z1 - z0) * r / rows, b = z0 + (z1 - z0) * (r + 1) / rows;
            Quad(new(x, y0, a), new(x, y1, a), new(x, y1, b), new(x, y0, b), new Vector3(facing, 0, 0));
        }
        return this;
    }

    /// <summary>A box between two corners (no bottom face unless asked).</summary>
    public Shape Box(Vector3 min, Vector3 max, bool bottom = false)
    {
        var c = (min + max) / 2;
        Vector3 P(float x, float y, float z) => new(x, y, z);
        Quad(P(min.X, max.Y, min.Z), P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, max.Y, min.Z), Vector3.UnitY);
        if (bottom) Quad(P(min.X, min.Y, min.Z), P(min.X, min.Y, max.Z), P(max.X, min.Y, max.Z), P(max.X, min.Y, min.Z), -Vector3.UnitY);
        Quad(P(min.X, min.Y, min.Z), P(min.X, max.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, min.Y, min.Z), -Vector3.UnitZ);
        Quad(P(min.X, min.Y, max.Z), P(min.X, max.Y, max.Z), P(max.X, max.Y, max.Z), P(max.X, min.Y, max.Z), Vector3.UnitZ);
        Quad(P(min.X, min.Y, min.Z), P(min.X, max.Y, min.Z), P(min.X, max.Y, max.Z), P(min.X, min.Y, max.Z), -Vector3.UnitX);
        Quad(P(max.X, min.Y, min.Z), P(max.X, max.Y, min.Z), P(max.X, max.Y, max.Z), P(max.X, min.Y, max.Z), Vector3.UnitX);
        _ = c;
        return this;
    }

    /// <summary>A square pyramid standing on y = <paramref name="y0"/>.</summary>
    public Shape Pyramid(float half, float y0, float height)
    {
        var top = new Vector3(0, y0 + height, 0);
        Vector3[] b = [new(-half, y0, -half), new(-half, y0, half), new(half, y0, half), new(half, y0, -half)];
        for (int i = 0; i < 4; i++)
        {
            var p = b[i];
            var q = b[(i + 1) % 4];
            var mid = (p + q) / 2;
            Triangle(p, q, top, new Vector3(mid.X, 0.3f * half, mid.Z));
        }
        return this;
    }

    /// <summary>An upright prism of <paramref name="sides"/> sides (a low-poly cylinder), with a top cap.</summary>
    public Shape Cylinder(float radius, float y0, float y1, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * 2 * MathF.PI / sides, a1 = (i + 1) * 2 * MathF.PI / sides;
            var p0 = new Vector3(MathF.Sin(a0) * radius, 0, MathF.Cos(a0) * radius);
            var p1 = new Vector3(MathF.Sin(a1) * radius, 0, MathF.Cos(a1) * radius);
            var mid = (p0 + p1) / 2;
            Quad(p0 + Vector3.UnitY * y0, p0 + Vector3.UnitY * y1, p1 + Vector3.UnitY * y1, p1 + Vector3.UnitY * y0, mid);
            Triangle(new Vector3(0, y1, 0), p0 + Vector3.UnitY * y1, p1 + Vector3.UnitY * y1, Vector3.UnitY);
        }
        return this;
    }

    /// <summary>A low-poly ball: latitude bands of quads.</summary>
    public Shape Ball(Vector3 centre, float radius, int bands = 5, int sides = 8)
    {
        for (int b = 0; b < bands; b++)
        {
            float t0 = MathF.PI * b / bands, t1 = MathF.PI * (b + 1) / bands;
            for (int i = 0; i < sides; i++)
            {
                float a0 = i * 2 * MathF.PI / sides, a1 = (i + 1) * 2 * MathF.PI / sides;
                Vector3 S(float t, float a) => centre + radius * new Vector3(MathF.Sin(t) * MathF.Sin(a), MathF.Cos(t), MathF.Sin(t) * MathF.Cos(a));
                var p00 = S(t0, a0); var p01 = S(t0, a1); var p10 = S(t1, a0); var p11 = S(t1, a1);
                var mid = S((t0 + t1) / 2, (a0 + a1) / 2) - centre;
                if (b == 0) Triangle(p00, p10, p11, mid);
                else if (b == bands - 1) Triangle(p00, p01, p10, mid);
                else Quad(p00, p10, p11, p01, mid);
            }
        }
        return this;
    }

    public Shape Add(Shape other, Vector3 offset)
    {
        int b = Vertices.Count;
        Vertices.AddRange(other.Vertices.Select(v => v + offset));
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        Triangles.AddRange(other.Triangles.Select(t => t + b));
        return this;
    }

    /// <summary>The mesh file: flat number arrays, three decimals.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"vertices\": [");
        Join(sb, Vertices.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        sb.Append("],\n  \"normals\": [");
        Join(sb, Normals.SelectMany(v => new[] { v.X, v.Y, v.Z }));
        sb.Append("],\n  \"uvs\": [");
        Join(sb, Uvs.SelectMany(v => new[] { v.X, v.Y }));
        sb.Append("],\n  \"triangles\": [");
        sb.Append(string.Join(",", Triangles));
        sb.Append("]\n}\n");
        return sb.ToString();
    }

    private static void Join(StringBuilder sb, IEnumerable<float> values) =>
        sb.Append(string.Join(",", values.Select(f => MathF.Round(f, 3).ToString("0.###", CultureInfo.InvariantCulture))));
}
