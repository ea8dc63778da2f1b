using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The race screen's lever: the touch area, one frame per layout and one gauge per layout.</summary>
public interface ILeverHud
{
    /// <summary>Where a touch takes the lever; one rectangle for every layout.</summary>
    UiRect? ControllerArea { get; }

    /// <summary>The lever frame of a layout: its anchored y is the lever's bottom, its height the travel.</summary>
    UiRect? ControllerFrame(int layout);

    /// <summary>Shows the smoothed lever value on the gauge of a layout.</summary>
    void SetLeverGauge(int layout, float value);
}
