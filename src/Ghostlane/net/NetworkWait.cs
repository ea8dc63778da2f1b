using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The waiting overlay: a spinner panel that fades in after a one-second grace and out again; driven by two statics.</summary>
public class NetworkWait : Behaviour
{
    /// <summary>0 hidden, 1 fading in, 2 shown, 3 fading out.</summary>
    [ThreadStatic] public static int m_State;

    [ThreadStatic] public static float m_Timer;

    /// <summary>The panel shown while waiting, its opacity and the turning spinner.</summary>
    public SceneObject? m_Panel;
    public AlphaGroup? m_Alpha;
    public Transform? m_Spinner;

    /// <summary>Starts fading in: after a second of nothing, or at once with <paramref name="now"/>; a fade-out reverses from where it is.</summary>
    public static void Open(bool now)
    {
        if (m_State is 1 or 2)
            return;
        if (m_State == 0)
            m_Timer = now ? 0f : -2f;
        m_State = 1;
    }

    public static void Close()
    {
        if (m_State is 1 or 2)
            m_State = 3;
    }

    public static bool IsWait() => m_State is 1 or 2;

    public override void OnFrame()
    {
        float dt = Clock.UnscaledDeltaTime;
        switch (m_State)
        {
            case 1:
                m_Panel?.SetActive(true);
                m_Timer += 2f * dt;
                if (m_Timer >= 1f)
                {
                    m_Timer = 1f;
                    m_State = 2;
                }
                break;
            case 3:
                m_Timer -= 2f * dt;
                if (m_Timer < 0f)
                {
                    m_Panel?.SetActive(false);
                    m_State = 0;
                }
                break;
        }
        if (m_Alpha != null)
            m_Alpha.Alpha = Math.Clamp(m_Timer, 0f, 1f);
        if (m_State != 0 && m_Spinner != null)
            // Clockwise on screen: a negative turn about the view axis.
            m_Spinner.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -100f * MathF.PI / 180f * dt);
    }
}
