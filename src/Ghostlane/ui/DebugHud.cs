using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>A developer aid, off unless asked for on the command line: the controller's state word and the frame rate in a corner.</summary>
public class DebugHud : Behaviour
{
    private Label? m_Label;
    private float m_Timer;
    private int m_Frames;
    private float m_Fps;

    public override void OnCreate()
    {
        m_Label = SceneObject.AddComponent<Label>();
        m_Label.FontSize = 20;
        m_Label.Color = new Color(1, 1, 1, 0.75f);
    }

    public override void OnLateFrame()
    {
        m_Frames++;
        m_Timer += Clock.UnscaledDeltaTime;
        if (m_Timer >= 0.5f)
        {
            m_Fps = m_Frames / m_Timer;
            m_Frames = 0;
            m_Timer = 0;
        }
        if (m_Label == null) return;
        var state = GameMain.Instance?.m_State.ToString() ?? "no controller";
        m_Label.Text = $"{state}  {m_Fps:0} fps";
        m_Label.FontSize = 20 * MainScene.InterfaceScale();
        Transform.Position = new Vector3(Display.Width - 110 * MainScene.InterfaceScale(), 16 * MainScene.InterfaceScale(), 0);
    }
}
