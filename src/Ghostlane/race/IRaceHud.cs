using System.Numerics;

namespace Ghostlane.Race;

/// <summary>What the player's car writes to the race screen, its name tag, the minimap and the course's sign panels.</summary>
public interface IRaceHud
{
    void SetSpeed(float speed);

    void SetDistance(float driven, float total);

    /// <summary>Lap shown as <paramref name="lap"/> of <paramref name="maxLap"/>.</summary>
    void SetLap(int lap, int maxLap);

    /// <summary>3, 2, 1 in the last seconds of the time limit; −1 clears it.</summary>
    void SetTimeoutCountdown(int count);

    void SetTimer(float current, float limit, float remaining);

    /// <summary>The name tag's start display (at a start or a continue).</summary>
    void ShowStart();

    /// <summary>The name tag's last-lap mark.</summary>
    void ShowLastLap();

    /// <summary>Sign panel of the course: 0 start, 1 first lap past half, 2 last lap past half.</summary>
    void SetPannel(int index);

    void SetFinishMarker(Vector3 position);

    /// <summary>Minimap marker 0 (player) or 1 (the other car).</summary>
    void SetMinimapMarker(int index, Vector3 position);
}
