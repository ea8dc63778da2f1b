using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>What the game controller asks of the loaded course scene's controller (`Gameplay`): quality level, race camera and race preparation.</summary>
public interface IRaceScene
{
    /// <summary>The global quality level, 0 best to 4 lowest, kept across scenes.</summary>
    int GlobalLod { get; }

    /// <summary>Applies a quality level to the scene and stores it as the global one.</summary>
    void SetLOD(int level);

    void CameraFollow(bool enable);

    void ResetCameraTransform();

    /// <summary>Selects the race camera of a course.</summary>
    void SetTrackCamera(int course);

    /// <summary>Selects rig <paramref name="cameraindex"/> (wrapped into the scene's list) and hides the others.</summary>
    void TrackCamera(int cameraindex);

    void HideTrackCamera();

    void LoadPlay(int track, bool ai, int side, string nickname, bool tutorial, int replaycarid, int carid);

    /// <summary>Re-applies the quality level, finds the start line and places the start grid and lap panels.</summary>
    void SetScene(int cameraindex, int maxlap);

    /// <summary>Has the game controller make the player's car and, outside the tutorial, the ghost; points the camera at them.</summary>
    void LoadCar(int trackid, int side, int carid, bool tutorial, int replaycarid, bool ai, string nickname);

    /// <summary>Start distance of a car on lane <paramref name="side"/>.</summary>
    float GetStartPosition(int side);

    void SetTrackCameraTarget(Transform car);

    void SetTrackCameraTarget(Transform car, Transform[] ghostcar);

    /// <summary>Switches the race camera's rendering.</summary>
    void CameraEnable(bool enable);

    /// <summary>Shows lap panel <paramref name="type"/> only; any other index hides them all.</summary>
    void SetPannel(int type);

    void SetSnapshotEnable(bool enable);

    /// <summary>p1 − p2 along a lane, the shorter way round the loop.</summary>
    float Distance(int track, float p1, float p2);

    /// <summary>Marks the next start as a test of a course.</summary>
    void StartIndicatorCollect(int stageid);

    /// <summary>The race camera; none while the scene has none.</summary>
    Camera? MainCamera { get; }

    /// <summary>The look-ahead points the camera keeps in view; the player's car moves them.</summary>
    Transform[] GhostTargets { get; }

    /// <summary>Lane 1's distance offset against lane 0 at the start line.</summary>
    float SideTrackOffset { get; }
}
