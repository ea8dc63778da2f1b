using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// A further tile bent along a track's lane 0 onto its own object, with its own material: the slots, the rail strips,
/// the verge, and the kerbs, which lie only where the road bends and alternate colour from tile to tile.
/// </summary>
public class TrackLayer : Behaviour
{
    public TrackBase? m_Track;
    public Mesh? m_Tile;
    public float m_MeshScale = 1f;
    public Vector3 m_MeshRotation;
    public Vector3 m_MeshOffset;

    /// <summary>Turn per unit of length (radians) a tile needs to be laid; 0 lays every tile.</summary>
    public float m_MinCurvature;

    /// <summary>Lays every <c>m_Every</c>-th qualifying tile, starting at <c>m_Phase</c> (stripes of two colours).</summary>
    public int m_Every = 1;
    public int m_Phase;

    public override void OnCreate()
    {
        if (RenderSettings.MeshesWanted(SceneObject.Runtime)) Build();
    }

    public Mesh[] Build()
    {
        if (m_Track == null || m_Tile == null || m_Track.TrackDistance(0) <= 0f) return [];
        var tm = TrackMesh.TemplateMatrix(m_MeshOffset, m_MeshRotation, m_MeshScale);
        var track = m_Track;
        return TrackMesh.UpdateMesh(track, SceneObject, m_Tile, tm, m_MinCurvature <= 0f && m_Every <= 1 ? null : Keep);

        bool Keep(int tile, float start, float len)
        {
            if (m_MinCurvature > 0f && Curvature(track, start, len) < m_MinCurvature) return false;
            int every = Math.Max(1, m_Every);
            return ((tile % every) + every) % every == m_Phase;
        }
    }

    /// <summary>Turn of lane 0 across a stretch, per unit of length; measured a little wider than the stretch so a bend's first tile counts.</summary>
    public static float Curvature(TrackBase track, float start, float len)
    {
        float a = start - len, b = start + 2f * len;
        var f0 = track.GetPosition(a + 0.5f, 0) - track.GetPosition(a, 0);
        var f1 = track.GetPosition(b, 0) - track.GetPosition(b - 0.5f, 0);
        f0.Y = 0;
        f1.Y = 0;
        if (f0.LengthSquared() < 1e-10f || f1.LengthSquared() < 1e-10f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(f0), Vector3.Normalize(f1)), -1f, 1f);
        return MathF.Acos(cos) / (3f * len);
    }
}
