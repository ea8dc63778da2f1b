using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

public partial class GameMain
{
    /// <summary>How fast the smoothed lever follows the finger: the full travel in a quarter second.</summary>
    public const float LeverBlendSpeed = 4f;

    public int m_ControllerType;

    /// <summary>The lever area, frames and gauges; the race screen when it provides them.</summary>
    public ILeverHud? m_LeverHud;

    public int ControllerType
    {
        get => m_ControllerType;
        set => m_ControllerType = value;
    }

    private ILeverHud? LeverHud => m_LeverHud ?? m_SceneIngame as ILeverHud;

    /// <summary>Every touch to its down, up or move handler; the desktop's key and pad levers enter the same way.</summary>
    partial void UpdateInput()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.Phase)
            {
                case TouchPhase.Began: OnTouchDown(t.FingerId, t.Position); break;
                case TouchPhase.Ended or TouchPhase.Canceled: OnTouchUp(t.FingerId); break;
                default: OnTouchMove(t.FingerId, t.Position); break;
            }
        }
        var levers = Input.Levers;
        for (int i = 0; i < levers.Count; i++)
        {
            var l = levers[i];
            switch (l.Phase)
            {
                case TouchPhase.Began: OnLeverDown(l.FingerId); break;
                case TouchPhase.Ended or TouchPhase.Canceled: OnTouchUp(l.FingerId); break;
                default: OnLeverMove(l.FingerId, l.Value); break;
            }
        }
    }

    /// <summary>A finger lands: a restart after a retry, and the lever if it lands in the lever area.</summary>
    public void OnTouchDown(int fingerId, Vector2 position)
    {
        bool overUi = Input.IsOverUi(fingerId);
        // The ring on the interface is drawn by the ring effect itself.
        if (!overUi && m_State == GameState.Retry) SetGameState(GameState.Play);
        if (m_LeverButton != -1) return;
        if (overUi || !InLeverArea(position)) return;
        TakeLever(fingerId);
    }

    /// <summary>The lever finger's height in its frame gives the raw value.</summary>
    public void OnTouchMove(int fingerId, Vector2 position)
    {
        if (fingerId != m_LeverButton) return;
        if (!LeverLocalY(position, out float y)) return;
        LeverTravel(out float a, out float b);
        m_LeverPosition = LeverValue(y, a, b);
    }

    /// <summary>The lever finger lifts: the raw value drops to 0 at once; the smoothed one follows.</summary>
    public void OnTouchUp(int fingerId)
    {
        if (fingerId != m_LeverButton) return;
        m_LeverButton = -1;
        m_LeverPosition = 0f;
        if (m_State == GameState.Ready && Objects.Exists(m_Car)) m_Car!.PlayReadySound(false);
    }

    // A key or pad lever stands for a finger already at its value's height in the lever frame, outside every button.
    private void OnLeverDown(int fingerId)
    {
        if (m_State == GameState.Retry) SetGameState(GameState.Play);
        if (m_LeverButton != -1) return;
        TakeLever(fingerId);
    }

    private void OnLeverMove(int fingerId, float value)
    {
        if (fingerId != m_LeverButton) return;
        m_LeverPosition = Math.Clamp(value, 0f, 1f);
    }

    private void TakeLever(int fingerId)
    {
        m_LeverButton = fingerId;
        if (m_State == GameState.Ready && Objects.Exists(m_Car) && !m_Car!.m_ReadySoundPlaying) m_Car.PlayReadySound(true);
    }

    /// <summary>Moves the smoothed lever towards the raw one and hands it to the player's car and the gauge.</summary>
    partial void UpdateLever(float dt)
    {
        if (!Objects.Exists(m_Car)) return;
        m_BlendLevelPosition = BlendLever(m_BlendLevelPosition, m_LeverPosition, dt);
        m_Car!.UpdateLeverPosition(m_BlendLevelPosition);
        LeverHud?.SetLeverGauge(m_ControllerType, m_BlendLevelPosition);
    }

    /// <summary>Raw lever value of a height y in a frame whose bottom is a and whose travel is b.</summary>
    public static float LeverValue(float y, float a, float b) => b > 0f ? (Math.Clamp(y, a, a + b) - a) / b : 0f;

    /// <summary>One frame of smoothing: at most <see cref="LeverBlendSpeed"/> × dt towards the target.</summary>
    public static float BlendLever(float value, float target, float dt)
    {
        float step = LeverBlendSpeed * dt;
        return value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
    }

    private bool InLeverArea(Vector2 position)
    {
        var area = LeverHud?.ControllerArea;
        if (area != null && Objects.Exists(area)) return Ui.Contains(area, position, m_UICamera);
        return DefaultLeverArea().Contains(position);
    }

    private bool LeverLocalY(Vector2 position, out float y)
    {
        var area = LeverHud?.ControllerArea;
        if (area != null && Objects.Exists(area))
        {
            bool hit = Ui.ScreenToLocal(area, position, m_UICamera, out var local);
            y = local.Y;
            return hit;
        }
        y = position.Y - DefaultLeverArea().Y;
        return true;
    }

    private void LeverTravel(out float a, out float b)
    {
        var frame = LeverHud?.ControllerFrame(m_ControllerType);
        if (frame != null && Objects.Exists(frame))
        {
            a = frame.AnchoredPosition.Y;
            b = frame.SizeDelta.Y;
            return;
        }
        var area = DefaultLeverArea();
        a = area.Height * 0.15f;
        b = area.Height * 0.6f;
    }

    /// <summary>Until a race screen provides one: the right third of the screen, in pixels from the bottom left.</summary>
    public static ScreenRect DefaultLeverArea()
    {
        float w = Display.Width, h = Display.Height;
        return new ScreenRect(w * 2f / 3f, 0f, w / 3f, h);
    }
}
