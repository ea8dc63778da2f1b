using System.Numerics;

namespace Ghostlane.Tracks;

/// <summary>One Bezier anchor: its point, the unit tangent through it and the lengths of the handles ahead and behind.</summary>
public sealed class Point
{
    public Vector3 p;
    public Vector3 c;
    public float d1;
    public float d2;

    public Point() { }

    public Point(Vector3 p, Vector3 c, float d1, float d2)
    {
        this.p = p;
        this.c = c;
        this.d1 = d1;
        this.d2 = d2;
    }
}
