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

    void LoadPlay(int track, bool ai, int side, string nickname, bool tutorial, int replaycarid, int carid);

    /// <summary>The race camera; none while the scene has none.</summary>
    Camera? MainCamera { get; }

    /// <summary>The look-ahead points the camera keeps in view; the player's car moves them.</summary>
    Transform[] GhostTargets { get; }
}
