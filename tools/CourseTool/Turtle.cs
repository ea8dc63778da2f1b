using System.Globalization;
using System.Numerics;

namespace Ghostlane.Tools.CourseTool;

/// <summary>
/// Lays a closed course out from a drive description: "S120" a straight, "R90:30" a right turn of 90° on radius 30,
/// "L45:20" a left turn. Two straights marked with '*' stretch to close the loop exactly.
/// </summary>
public static class Turtle
{
    private sealed record Piece(char Kind, float Length, float Angle, float Radius, bool Stretch);

    /// <summary>
    /// Control points at a nearly even spacing along the closed drive, starting at the origin heading +z. The spacing
    /// follows the tightest bend (half its radius, within 4 to 12 units): an even spacing keeps the uniform spline
    /// from overshooting where a straight meets a bend.
    /// </summary>
    public static List<Vector3> Lay(string drive, float scale)
    {
        List<Piece> pieces = Parse(drive, scale);
        float turn = pieces.Sum(p => p.Kind == 'R' ? p.Angle : p.Kind == 'L' ? -p.Angle : 0f);
        if (MathF.Abs(MathF.Abs(turn) - 360f) > 0.01f) throw new InvalidDataException($"turns add up to {turn}°, not ±360°: {drive}");
        Close(pieces);
        float tightest = pieces.Where(p => p.Kind != 'S').Select(p => p.Radius).DefaultIfEmpty(24f).Min();
        float spacing = Math.Clamp(tightest * 0.5f, 4f, 12f);
        return Sample(pieces, spacing);
    }

    private static List<Piece> Parse(string drive, float scale)
    {
        var pieces = new List<Piece>();
        foreach (string token in drive.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            bool stretch = token.EndsWith('*');
            string body = stretch ? token[1..^1] : token[1..];
            char kind = char.ToUpperInvariant(token[0]);
            switch (kind)
            {
                case 'S':
                    pieces.Add(new Piece('S', F(body) * scale, 0f, 0f, stretch));
                    break;
                case 'R':
                case 'L':
                    string[] parts = body.Split(':');
                    pieces.Add(new Piece(kind, 0f, F(parts[0]), F(parts[1]) * scale, false));
                    break;
                default:
                    throw new InvalidDataException($"unknown piece '{token}'");
            }
        }
        return pieces;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);

    // Solve a·d1 + b·d2 = −gap for the two stretchable straights.
    private static void Close(List<Piece> pieces)
    {
        int[] stretch = pieces.Select((p, i) => (p, i)).Where(t => t.p.Stretch).Select(t => t.i).ToArray();
        if (stretch.Length != 2) throw new InvalidDataException("exactly two straights must be marked '*' to close the loop");
        var (end, headings) = Walk(pieces);
        Vector2 d1 = headings[stretch[0]], d2 = headings[stretch[1]];
        float det = d1.X * d2.Y - d1.Y * d2.X;
        if (MathF.Abs(det) < 0.2f) throw new InvalidDataException("the two stretch straights are nearly parallel");
        Vector2 g = -end;
        float a = (g.X * d2.Y - g.Y * d2.X) / det;
        float b = (d1.X * g.Y - d1.Y * g.X) / det;
        Piece p1 = pieces[stretch[0]], p2 = pieces[stretch[1]];
        if (p1.Length + a < 5f || p2.Length + b < 5f)
            throw new InvalidDataException($"closing needs straights of {p1.Length + a:F1} and {p2.Length + b:F1}");
        pieces[stretch[0]] = p1 with { Length = p1.Length + a };
        pieces[stretch[1]] = p2 with { Length = p2.Length + b };
    }

    // End point of the drive and the heading at the start of each piece, in the (x, z) plane.
    private static (Vector2 End, Vector2[] Headings) Walk(List<Piece> pieces)
    {
        Vector2 pos = Vector2.Zero;
        float heading = 0f; // radians from +z towards +x
        var headings = new Vector2[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            Piece p = pieces[i];
            headings[i] = Dir(heading);
            if (p.Kind == 'S')
            {
                pos += Dir(heading) * p.Length;
                continue;
            }
            float sign = p.Kind == 'R' ? 1f : -1f;
            float angle = p.Angle * MathF.PI / 180f;
            Vector2 centre = pos + Right(heading) * sign * p.Radius;
            float h2 = heading + sign * angle;
            pos = centre - Right(h2) * sign * p.Radius;
            heading = h2;
        }
        return (pos, headings);
    }

    private static List<Vector3> Sample(List<Piece> pieces, float spacing)
    {
        var points = new List<Vector3>();
        Vector2 pos = Vector2.Zero;
        float heading = 0f;
        foreach (Piece p in pieces)
        {
            if (p.Kind == 'S')
            {
                int n = Math.Max(1, (int)MathF.Round(p.Length / spacing));
                for (int k = 0; k < n; k++) points.Add(To3(pos + Dir(heading) * (p.Length * k / n)));
                pos += Dir(heading) * p.Length;
                continue;
            }
            float sign = p.Kind == 'R' ? 1f : -1f;
            float angle = p.Angle * MathF.PI / 180f;
            Vector2 centre = pos + Right(heading) * sign * p.Radius;
            int m = Math.Max(2, (int)MathF.Round(angle * p.Radius / spacing));
            for (int k = 0; k < m; k++)
            {
                float h = heading + sign * angle * k / m;
                points.Add(To3(centre - Right(h) * sign * p.Radius));
            }
            heading += sign * angle;
            pos = centre - Right(heading) * sign * p.Radius;
        }
        // Round the layout so the files stay readable; the loop closes on the first point.
        return points.Select(v => new Vector3(MathF.Round(v.X, 2), 0f, MathF.Round(v.Z, 2))).ToList();
    }

    private static Vector2 Dir(float heading) => new(MathF.Sin(heading), MathF.Cos(heading));

    private static Vector2 Right(float heading) => new(MathF.Cos(heading), -MathF.Sin(heading));

    private static Vector3 To3(Vector2 v) => new(v.X, 0f, v.Y);
}
