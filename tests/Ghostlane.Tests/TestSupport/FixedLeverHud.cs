using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A lever HUD with one plain lever-area rectangle and one frame, recording the gauge values it is given.</summary>
public class FixedLeverHud : Behaviour, ILeverHud
{
    public UiRect? m_Area;
    public UiRect? m_Frame;
    public readonly List<float> m_Gauge = new();

    public UiRect? ControllerArea => m_Area;
    public UiRect? ControllerFrame(int layout) => m_Frame;
    public void SetLeverGauge(int layout, float value) => m_Gauge.Add(value);
}
