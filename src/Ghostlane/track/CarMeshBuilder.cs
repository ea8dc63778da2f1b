using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Builds one low-poly car part with a colour per face: boxes, lofted hulls, wheels and number plates.</summary>
public sealed class CarMeshBuilder
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<int> m_Triangles = new();

    /// <summary>One cross-section of a hull at a length <see cref="Z"/>: bottom and top half-widths and heights.</summary>
    public readonly record struct Section(float Z, float BottomHalfWidth, float TopHalfWidth, float Bottom, float Top);

    public int VertexCount => m_Vertices.Count;

    /// <summary>A flat quad a, b, c, d, clockwise seen from its front (left-handed space).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = m_Vertices.Count;
        m_Vertices.AddRange([a, b, c, d]);
        for (int k = 0; k < 4; k++) { m_Normals.Add(n); m_Colors.Add(color); }
        m_Triangles.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
    }

    /// <summary>A closed box (bottom included, so a tumbling car is never seen hollow).</summary>
    public void Box(Vector3 centre, Vector3 size, Color color)
    {
        var h = size / 2;
        Hull([new Section(centre.Z - h.Z, h.X, h.X, centre.Y - h.Y, centre.Y + h.Y), new Section(centre.Z + h.Z, h.X, h.X, centre.Y - h.Y, centre.Y + h.Y)], color, centre.X);
    }

    /// <summary>A closed hull lofted through sections ordered by rising z (back to front), centred on x.</summary>
    public void Hull(IReadOnlyList<Section> s, Color color, float x = 0f, Color? top = null)
    {
        Vector3[] Ring(Section c) =>
        [
            new(x - c.BottomHalfWidth, c.Bottom, c.Z), new(x - c.TopHalfWidth, c.Top, c.Z),
            new(x + c.TopHalfWidth, c.Top, c.Z), new(x + c.BottomHalfWidth, c.Bottom, c.Z),
        ];
        for (int i = 0; i + 1 < s.Count; i++)
        {
            var a = Ring(s[i]);
            var b = Ring(s[i + 1]);
            for (int k = 0; k < 4; k++)
            {
                int k1 = (k + 1) % 4;
                // Ring corners run left-bottom, left-top, right-top, right-bottom: seen from outside, a[k] → b[k] → b[k1] → a[k1] is clockwise.
                Quad(a[k], b[k], b[k1], a[k1], k == 1 && top is { } t ? t : color);
            }
        }
        var back = Ring(s[0]);
        var front = Ring(s[^1]);
        Quad(back[0], back[1], back[2], back[3], color);
        Quad(front[0], front[3], front[2], front[1], color);
    }

    /// <summary>A strip lying on a hull's top faces, lifted a hair so it reads as paint.</summary>
    public void TopStrip(IReadOnlyList<Section> s, float x, float halfWidth, Color color, float from = float.MinValue, float to = float.MaxValue)
    {
        for (int i = 0; i + 1 < s.Count; i++)
        {
            if (s[i + 1].Z <= from || s[i].Z >= to) continue;
            var a = s[i];
            var b = s[i + 1];
            var lift = 0.006f;
            Quad(new(x - halfWidth, a.Top + lift, a.Z), new(x - halfWidth, b.Top + lift, b.Z), new(x + halfWidth, b.Top + lift, b.Z), new(x + halfWidth, a.Top + lift, a.Z), color);
        }
    }

    /// <summary>A wheel turning about x: an octagonal tyre with a lighter hub on both faces, centred on the origin.</summary>
    public void Wheel(float radius, float width, Color tyre, Color hub)
    {
        const int n = 10;
        float hw = width / 2;
        Vector3 P(int i, float r, float x) => new(x, MathF.Cos(i * MathF.Tau / n) * r, MathF.Sin(i * MathF.Tau / n) * r);
        // Corners listed counter-clockwise here, so each quad is handed over reversed.
        void Q(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col) => Quad(d, c, b, a, col);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Q(P(i, radius, -hw), P(i, radius, hw), P(j, radius, hw), P(j, radius, -hw), tyre);
            // Side walls: the tyre's ring, then a spoked hub.
            Q(P(i, radius, hw), P(i, radius * 0.55f, hw), P(j, radius * 0.55f, hw), P(j, radius, hw), tyre);
            Q(P(i, radius, -hw), P(j, radius, -hw), P(j, radius * 0.55f, -hw), P(i, radius * 0.55f, -hw), tyre);
            Q(P(i, radius * 0.55f, hw), new Vector3(hw, 0, 0), new Vector3(hw, 0, 0), P(j, radius * 0.55f, hw), i % 2 == 0 ? hub : tyre);
            Q(P(j, radius * 0.55f, -hw), new Vector3(-hw, 0, 0), new Vector3(-hw, 0, 0), P(i, radius * 0.55f, -hw), i % 2 == 0 ? hub : tyre);
        }
    }

    /// <summary>A racing number on a white plate: the plate's centre, its outward normal and up, and its height.</summary>
    public void Number(int number, Vector3 centre, Vector3 normal, Vector3 up, float height, Color ink)
    {
        var right = Vector3.Normalize(Vector3.Cross(normal, up));
        var digits = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float dw = height * 0.42f;
        float plateW = dw * digits.Length + height * 0.45f;
        Plate(centre, normal, up, right, plateW / 2, height * 0.62f, new Color(0.96f, 0.96f, 0.94f));
        var o = centre + normal * 0.004f;
        for (int k = 0; k < digits.Length; k++)
        {
            float cx = (k - (digits.Length - 1) / 2f) * dw * 1.15f;
            Digit(digits[k] - '0', o + right * cx, normal, up, right, dw * 0.8f, height * 0.8f, ink);
        }
    }

    private void Plate(Vector3 c, Vector3 n, Vector3 up, Vector3 right, float hw, float hh, Color color)
    {
        var a = c - right * hw - up * hh;
        var b = c - right * hw + up * hh;
        var d = c + right * hw + up * hh;
        var e = c + right * hw - up * hh;
        // Clockwise seen from the plate's front side.
        if (Vector3.Dot(Vector3.Cross(b - a, d - a), n) < 0) Quad(a, e, d, b, color);
        else Quad(a, b, d, e, color);
    }

    /// <summary>A seven-segment digit of size w × h.</summary>
    private void Digit(int d, Vector3 c, Vector3 n, Vector3 up, Vector3 right, float w, float h, Color ink)
    {
        // Segments a–g as bits: top, upper right, lower right, bottom, lower left, upper left, middle.
        int[] map = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];
        int bits = map[Math.Clamp(d, 0, 9)];
        float t = h * 0.14f;
        float hw = w / 2, hh = h / 2;
        (float X, float Y, float W, float H)[] seg =
        [
            (0, hh - t / 2, w, t), (hw - t / 2, hh / 2, t, hh), (hw - t / 2, -hh / 2, t, hh), (0, -hh + t / 2, w, t),
            (-hw + t / 2, -hh / 2, t, hh), (-hw + t / 2, hh / 2, t, hh), (0, 0, w, t),
        ];
        for (int i = 0; i < 7; i++)
            if ((bits & (1 << i)) != 0)
                Plate(c + right * seg[i].X + up * seg[i].Y, n, up, right, seg[i].W / 2, seg[i].H / 2, ink);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            Name = name,
            Vertices = m_Vertices.ToArray(),
            Normals = m_Normals.ToArray(),
            Colors = m_Colors.ToArray(),
            Triangles = m_Triangles.ToArray(),
        };
        mesh.RecalculateBounds();
        return mesh;
    }
}
