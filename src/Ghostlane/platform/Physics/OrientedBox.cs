using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>A box in world space: centre, rotation and half sizes; used for trigger overlap tests.</summary>
public readonly record struct OrientedBox(Vector3 Center, Quaternion Rotation, Vector3 HalfSize)
{
    /// <summary>Half sizes of the world-axis box around this one: the broad phase's bound.</summary>
    public Vector3 BoundHalfSize()
    {
        var m = Matrix4x4.CreateFromQuaternion(Rotation);
        return new Vector3(
            MathF.Abs(m.M11) * HalfSize.X + MathF.Abs(m.M21) * HalfSize.Y + MathF.Abs(m.M31) * HalfSize.Z,
            MathF.Abs(m.M12) * HalfSize.X + MathF.Abs(m.M22) * HalfSize.Y + MathF.Abs(m.M32) * HalfSize.Z,
            MathF.Abs(m.M13) * HalfSize.X + MathF.Abs(m.M23) * HalfSize.Y + MathF.Abs(m.M33) * HalfSize.Z);
    }

    /// <summary>True when the two boxes share any volume or touch (separating axis test over 15 axes).</summary>
    public bool Overlaps(in OrientedBox other)
    {
        Span<Vector3> a = stackalloc Vector3[3];
        Span<Vector3> b = stackalloc Vector3[3];
        Axes(Rotation, a);
        Axes(other.Rotation, b);
        Vector3 d = other.Center - Center;
        Span<float> ea = stackalloc float[] { HalfSize.X, HalfSize.Y, HalfSize.Z };
        Span<float> eb = stackalloc float[] { other.HalfSize.X, other.HalfSize.Y, other.HalfSize.Z };

        // r[i,j] = a_i . b_j; the small epsilon keeps nearly parallel edge pairs from giving false separations.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(a[i], b[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }
        Span<float> t = stackalloc float[] { Vector3.Dot(d, a[0]), Vector3.Dot(d, a[1]), Vector3.Dot(d, a[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    /// <summary>The lowest world height of any corner.</summary>
    public float MinY
    {
        get
        {
            Span<Vector3> a = stackalloc Vector3[3];
            Axes(Rotation, a);
            float reach = MathF.Abs(a[0].Y) * HalfSize.X + MathF.Abs(a[1].Y) * HalfSize.Y + MathF.Abs(a[2].Y) * HalfSize.Z;
            return Center.Y - reach;
        }
    }

    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }
}
