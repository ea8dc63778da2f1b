using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane;

/// <summary>Shows the controller's state and the countdown on the screen, laid out on the current screen size, until the race screens take over.</summary>
public class StatusPanel : Behaviour
{
    public Label? m_Title;
    public Label? m_State;
    public Label? m_Count;
    public Label? m_Hint;
    public Label? m_Fps;
    private float m_FpsTimer;
    private int m_FpsFrames;

    // After every update of the frame, so the labels show this frame's state and count.
    public override void OnLateFrame()
    {
        var w = Display.Width;
        var h = Display.Height;
        var scale = MathF.Min(w / 720f, h / 1280f);
        var main = GameMain.Instance;
        var state = main == null ? "no controller" : main.m_State.ToString();
        // During a race the race labels own the top of the screen; the state moves to a small corner line.
        bool racing = main != null && Objects.Exists(main.m_Car);
        if (racing)
        {
            Place(m_Title, w / 2f, h - 90 * scale, 64 * scale, "");
            Place(m_State, w - 90 * scale, h - 150 * scale, 22 * scale, state);
        }
        else
        {
            Place(m_Title, w / 2f, h - 90 * scale, 64 * scale, "Ghostlane");
            Place(m_State, w / 2f, h - 170 * scale, 40 * scale, state);
        }
        var count = main is { m_State: GameState.Ready } ? (main.m_CountDown > 0 ? main.m_CountDown.ToString() : main.m_CountDown == 0 ? Data.StringUtil.GetIngameText("ui_hud_go") : "") : "";
        Place(m_Count, w / 2f, h * 0.55f, 220 * scale, count);
        Place(m_Hint, w / 2f, 60 * scale, 24 * scale, "Space / Up / W / right third: throttle  ·  F11: full screen");

        m_FpsFrames++;
        m_FpsTimer += Clock.UnscaledDeltaTime;
        if (m_FpsTimer >= 0.5f)
        {
            if (m_Fps != null) m_Fps.Text = $"{m_FpsFrames / m_FpsTimer:0} fps";
            m_FpsFrames = 0;
            m_FpsTimer = 0;
        }
        if (m_Fps != null)
        {
            m_Fps.Transform.Position = new Vector3(70 * scale, h - 30 * scale, 0);
            m_Fps.FontSize = 22 * scale;
        }
    }

    private static void Place(Label? label, float x, float y, float size, string text)
    {
        if (label == null) return;
        label.Text = text;
        label.FontSize = size;
        label.Transform.Position = new Vector3(x, y, 0);
    }
}
