using System.Numerics;
using Ghostlane.Protocol.Rails;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A course's rail as two closed polylines (lane 0 and the sideways lane 1) with their running distances.</summary>
public class TrackBase : Behaviour
{
    /// <summary>Road tile the mesh builder bends along lane 0; a course without one shows no road.</summary>
    public Mesh? m_RoadMesh;
    public float m_MeshScale = 1f;
    public float m_PathGridScale = 1f;
    public Vector3 m_MeshRotation;
    public Vector3 m_MeshOffset;
    public float m_StartPosition = 55f;
    public int m_Segment = 60;
    public float m_SideTrackOffset = 5f;

    // Run-time lanes, rebuilt by UpdatePath; never stored with the course.
    public Vector3[] m_LineList = [];
    public float[] m_DistanceList = [];
    public Vector3[] m_LineList2 = [];
    public float[] m_DistanceList2 = [];

    /// <summary>Rebuilds both lanes from the raw lane 0 samples.</summary>
    public void UpdatePath(Vector3[] linelist1)
    {
        RailMath.BuildLanes(linelist1, Transform.Up, m_SideTrackOffset, out m_LineList, out m_DistanceList, out m_LineList2, out m_DistanceList2);
    }

    /// <summary>Bends <see cref="m_RoadMesh"/> along lane 0 onto this object and its children "1", "2", …</summary>
    public Mesh[] BuildRoad() =>
        m_RoadMesh == null || !RenderSettings.MeshesWanted(SceneObject.Runtime) ? [] : TrackMesh.UpdateMesh(this, SceneObject, m_RoadMesh, TrackMesh.TemplateMatrix(m_MeshOffset, m_MeshRotation, m_MeshScale));

    /// <summary>Loop length of a lane (any value other than 0 is lane 1).</summary>
    public float TrackDistance(int track)
    {
        var d = track == 0 ? m_DistanceList : m_DistanceList2;
        return d.Length == 0 ? 0f : d[^1];
    }

    /// <summary>Point at distance d along a lane, as stored; any distance wraps into the loop.</summary>
    public Vector3 GetPosition(float d, int track)
        => track == 0 ? GetPosition(d, m_DistanceList, m_LineList) : GetPosition(d, m_DistanceList2, m_LineList2);

    /// <summary>Lane distance of the lane point nearest to a world position.</summary>
    public float GetPosition(Vector3 p, int track)
    {
        var local = Transform.InverseTransformPoint(p);
        return track == 0 ? GetPosition(local, m_LineList, m_DistanceList) : GetPosition(local, m_LineList2, m_DistanceList2);
    }

    public static Vector3 GetPosition(float d, float[] distance, Vector3[] linelist) => RailMath.PositionAt(d, distance, linelist);

    public static float GetPosition(Vector3 p, Vector3[] linelist, float[] distancelist) => RailMath.NearestDistance(p, linelist, distancelist);

    public static float DistancePointToLineSegment(Vector3 p0, Vector3 p1, Vector3 pos, out float distance)
        => RailMath.DistancePointToLineSegment(p0, p1, pos, out distance);

    public static float PositionPointToLineSegment(Vector3 p, Vector3 p0, Vector3 p1, out Vector3 on_line)
        => RailMath.PositionPointToLineSegment(p, p0, p1, out on_line);

    public static Vector3[] OptimizePath(Vector3[] p) => RailMath.OptimizePath(p);
}
