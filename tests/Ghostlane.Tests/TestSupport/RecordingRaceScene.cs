/*
 * Stands in for a course scene in tests: commands from the code under test become text lines in
 * m_Calls, in call order, for a test to compare. Queries such as GlobalLod, Distance and
 * GetStartPosition leave no line; they answer from fields the test can set or from fixed values.
 * SetLOD does both, so a level set through it is read back by GlobalLod.
 */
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
    public void TrackCamera(int cameraindex) => m_Calls.Add($"TrackCamera {cameraindex}");
    public void HideTrackCamera() => m_Calls.Add("HideTrackCamera");
    public void SetScene(int cameraindex, int maxlap) => m_Calls.Add($"SetScene {cameraindex} {maxlap}");
    /// <summary>
    /// The line keeps this method's own argument order, which differs from LoadPlay's: side and
    /// carid come before the tutorial flag here.
    /// </summary>
    public void LoadCar(int trackid, int side, int carid, bool tutorial, int replaycarid, bool ai, string nickname) =>
        m_Calls.Add($"LoadCar {trackid} {side} {carid} {tutorial} {replaycarid} {ai} '{nickname}'");
    /// <summary>
    /// SideTrackOffset is 0 here, so both sides start at 55.
    /// </summary>
    public float GetStartPosition(int side) => side == 0 ? 55f : 55f + SideTrackOffset;
    public void SetTrackCameraTarget(Transform car) => m_Calls.Add("SetTrackCameraTarget");
    /// <summary>
    /// Writes the number of ghosts, which tells this overload's line from the other's.
    /// </summary>
    public void SetTrackCameraTarget(Transform car, Transform[] ghostcar) => m_Calls.Add($"SetTrackCameraTarget {ghostcar.Length}");
    public void CameraEnable(bool enable) => m_Calls.Add($"CameraEnable {enable}");
    public void SetPannel(int type) => m_Calls.Add($"SetPannel {type}");
    public void SetSnapshotEnable(bool enable) => m_Calls.Add($"SetSnapshotEnable {enable}");
    /// <summary>
    /// Plain difference with no folding round the loop: 10 and 990 give -980.
    /// </summary>
    public float Distance(int track, float p1, float p2) => p1 - p2;
    public void StartIndicatorCollect(int stageid) => m_Calls.Add($"StartIndicatorCollect {stageid}");
    public float SideTrackOffset => 0f;
    public Camera? MainCamera => m_Camera;
    public Transform[] GhostTargets => m_Targets;
}
