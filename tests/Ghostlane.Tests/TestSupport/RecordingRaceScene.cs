using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A course-scene controller that records what the game controller asks of it.</summary>
public class RecordingRaceScene : Behaviour, IRaceScene
{
    public int m_Lod = 2;
    public readonly List<string> m_Calls = new();
    public Camera? m_Camera;
    public Transform[] m_Targets = [];

    public int GlobalLod => m_Lod;
    public void SetLOD(int level) { m_Calls.Add($"SetLOD {level}"); m_Lod = level; }
    public void CameraFollow(bool enable) => m_Calls.Add($"CameraFollow {enable}");
    public void ResetCameraTransform() => m_Calls.Add("ResetCameraTransform");
    public void SetTrackCamera(int course) => m_Calls.Add($"SetTrackCamera {course}");
    public void LoadPlay(int track, bool ai, int side, string nickname, bool tutorial, int replaycarid, int carid) =>
        m_Calls.Add($"LoadPlay {track} {ai} {side} '{nickname}' {tutorial} {replaycarid} {carid}");
    public Camera? MainCamera => m_Camera;
    public Transform[] GhostTargets => m_Targets;
}
