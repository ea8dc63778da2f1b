using System.Numerics;
using Ghostlane.Protocol.Rails;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A rail drawn as a closed Catmull-Rom chain through control points in the object's local frame.</summary>
[RunOrder(-1)]
public class Track : TrackBase
{
    public List<Vector3> m_Points = new();

    public override void OnCreate()
    {
        UpdateMesh();
    }

    /// <summary>Samples the chain (mapped to world positions) and rebuilds both lanes.</summary>
    public void UpdatePath(int segment)
    {
        var samples = RailMath.SampleCatmullRom(m_Points, segment);
        for (int i = 0; i < samples.Length; i++) samples[i] = Transform.TransformPoint(samples[i]);
        UpdatePath(samples);
    }

    /// <summary>Resamples the rail and bends the road tile along it.</summary>
    public void UpdateMesh()
    {
        UpdatePath(m_Segment);
        BuildRoad();
    }

    public static Vector3 CatmullRom(Vector3 p1, Vector3 p2, Vector3 p3, Vector3 p4, float t) => RailMath.CatmullRom(p1, p2, p3, p4, t);
}
