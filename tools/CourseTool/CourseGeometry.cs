using System.Numerics;
using Ghostlane.Protocol.Rails;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.CourseTool;

/// <summary>Both lanes of a course as the game builds them, with the checks a course must pass.</summary>
public sealed class CourseGeometry
{
    /// <summary>Builds the lanes exactly as the track component does: spline samples, side lane, thinning, distances.</summary>
    public CourseGeometry(IReadOnlyList<Vector3> points, int segment, float sideOffset, float startPosition)
    {
        Vector3[] raw = RailMath.SampleCatmullRom(points, segment);
        Lane0 = RailMath.OptimizePath(raw);
        Lane1 = RailMath.OptimizePath(RailMath.SideLane(raw, Vector3.UnitY, sideOffset));
        Distance0 = RailMath.BuildDistances(Lane0);
        Distance1 = RailMath.BuildDistances(Lane1);
        SideOffset = sideOffset;
        Start0 = startPosition;
        // The lane 1 start lies beside the lane 0 start: the nearest lane 1 point to it.
        Start1 = RailMath.NearestDistance(RailMath.PositionAt(startPosition, Distance0, Lane0), Lane1, Distance1);
    }

    public Vector3[] Lane0 { get; }
    public Vector3[] Lane1 { get; }
    public float[] Distance0 { get; }
    public float[] Distance1 { get; }
    public float SideOffset { get; }
    public float Start0 { get; }
    public float Start1 { get; }
    public float Length0 => Distance0[^1];
    public float Length1 => Distance1[^1];

    /// <summary>Problems that make the course unfit to race; empty when it is sound.</summary>
    public List<string> Check(float clearance = 16f)
    {
        var problems = new List<string>();
        if (SelfCrossing(Lane0) is { } c0) problems.Add($"lane 0 crosses itself at {c0}");
        if (SelfCrossing(Lane1) is { } c1) problems.Add($"lane 1 crosses itself at {c1}");
        // Lane 1 must stay one offset away from lane 0 all round; a bend tighter than the offset folds it.
        float worst = 0f;
        foreach (Vector3 p in Resample(Lane1, Distance1, 2f))
        {
            float d = NearestPointDistance(p, Lane0);
            worst = MathF.Max(worst, MathF.Abs(d - SideOffset));
        }
        if (worst > SideOffset * 0.15f) problems.Add($"lane 1 strays {worst:F2} from its offset");
        // Parts of the loop that are far apart along it must be far apart on the ground too.
        Vector3[] s = Resample(Lane0, Distance0, 3f);
        float step = Length0 / s.Length;
        for (int i = 0; i < s.Length; i++)
        {
            for (int j = i + 1; j < s.Length; j++)
            {
                float along = MathF.Min(j - i, s.Length - (j - i)) * step;
                if (along < clearance * 4f) continue;
                float d = Vector2.Distance(new Vector2(s[i].X, s[i].Z), new Vector2(s[j].X, s[j].Z));
                if (d < clearance)
                {
                    problems.Add($"too close: {d:F1} between {i * step:F0} and {j * step:F0}");
                    return problems;
                }
            }
        }
        return problems;
    }

    /// <summary>Smallest radius of lane 0, measured over 3-unit chords.</summary>
    public float MinRadius()
    {
        Vector3[] s = Resample(Lane0, Distance0, 3f);
        float min = float.MaxValue;
        for (int i = 0; i < s.Length; i++)
        {
            Vector3 a = s[(i - 1 + s.Length) % s.Length], b = s[i], c = s[(i + 1) % s.Length];
            float ab = Vector3.Distance(a, b), bc = Vector3.Distance(b, c), ca = Vector3.Distance(c, a);
            float area2 = Vector3.Cross(b - a, c - a).Length();
            if (area2 < 1e-4f) continue;
            min = MathF.Min(min, ab * bc * ca / (2f * area2));
        }
        return min;
    }

    /// <summary>Points every <paramref name="step"/> units along a lane.</summary>
    public static Vector3[] Resample(Vector3[] line, float[] distance, float step)
    {
        float total = distance[^1];
        int n = Math.Max(3, (int)(total / step));
        var result = new Vector3[n];
        for (int i = 0; i < n; i++) result[i] = RailMath.PositionAt(total * i / n, distance, line);
        return result;
    }

    private static float NearestPointDistance(Vector3 p, Vector3[] line)
    {
        float best = float.MaxValue;
        for (int i = 0; i < line.Length; i++)
        {
            RailMath.DistancePointToLineSegment(line[i], line[(i + 1) % line.Length], p, out float d);
            best = MathF.Min(best, d);
        }
        return best;
    }

    private static string? SelfCrossing(Vector3[] line)
    {
        int n = line.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = Flat(line[i]), b = Flat(line[(i + 1) % n]);
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue;
                Vector2 c = Flat(line[j]), d = Flat(line[(j + 1) % n]);
                if (Intersects(a, b, c, d)) return $"segments {i} and {j} near ({a.X:F1}, {a.Y:F1})";
            }
        }
        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool Intersects(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Cross(b - a, c - a), d2 = Cross(b - a, d - a);
        float d3 = Cross(d - c, a - c), d4 = Cross(d - c, b - c);
        return ((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f));
    }
}
