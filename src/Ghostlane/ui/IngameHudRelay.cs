/*
 * Forwards race readings to the screen in m_Screen, start and last-lap notices to the player car's
 * tag, and panel changes to the running course. It keeps no race state, and a call whose target is
 * null is dropped.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>What the player's car writes to the race screen, passed on to it even while it is hidden (the lobby's backdrop cars write too).</summary>
public class IngameHudRelay : Behaviour, IRaceHud
{
    public SceneIngame? m_Screen;

    /// <summary>
    /// Looked up anew at each use, so it follows whichever car the controller currently holds.
    /// </summary>
    private UIHud? PlayerTag => GameMain.Instance?.m_Car?.m_Hud?.GetComponent<UIHud>();

    public void SetSpeed(float speed) => m_Screen?.SetSpeed(speed);

    public void SetDistance(float driven, float total) => m_Screen?.SetDistanceGauge(driven, total);

    public void SetLap(int lap, int maxLap) => m_Screen?.SetLap(lap, maxLap);

    public void SetTimeoutCountdown(int count) => m_Screen?.SetTimeoutCountdown(count);

    /// <summary>
    /// One call feeds two displays: elapsed time against its limit, and the time remaining.
    /// </summary>
    public void SetTimer(float current, float limit, float remaining)
    {
        m_Screen?.SetTime(current, limit);
        m_Screen?.SetLimitTime(remaining);
    }

    public void ShowStart() => PlayerTag?.SetStart();

    public void ShowLastLap() => PlayerTag?.SetLastLap();

    public void SetPannel(int index) => GameMain.Instance?.Gameplay?.SetPannel(index);

    public void SetFinishMarker(Vector3 position) => m_Screen?.SetMinimapFinish(position);

    public void SetMinimapMarker(int index, Vector3 position) => m_Screen?.UpdateMinimapPoint(index, position);
}
