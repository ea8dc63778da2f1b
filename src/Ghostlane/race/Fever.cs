using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The player car's fever display: gold bursts shown where the car earned a fever, used in turn.</summary>
public class Fever : Behaviour, IFeverDisplay
{
    public SceneObject[] m_Fx = [];
    public Vector3[] m_Position = [];
    // The runtime keeps an internal sequence number of the same name on every behaviour; this one counts bursts.
    public new int m_Seq;

    public override void OnCreate()
    {
        m_Position = new Vector3[m_Fx.Length];
    }

    public override void OnActivate()
    {
        ResetFx();
    }

    /// <summary>Shows the next burst at a world position, restarting its animation, with the fever sound.</summary>
    public void UpdateFx(Vector3 position)
    {
        if (m_Fx.Length > 0)
        {
            if (m_Position.Length != m_Fx.Length) Array.Resize(ref m_Position, m_Fx.Length);
            int i = m_Seq % m_Fx.Length;
            m_Seq++;
            SceneObject fx = m_Fx[i];
            if (Objects.Exists(fx))
            {
                fx.SetActive(false);
                fx.SetActive(true);
            }
            m_Position[i] = position;
        }
        SoundManager.Instance?.Play("FeverGold", false, true);
    }

    /// <summary>Hides every burst.</summary>
    public void ResetFx()
    {
        foreach (SceneObject fx in m_Fx)
        {
            if (Objects.Exists(fx)) fx.SetActive(false);
        }
    }

    // Bursts stay on their world anchor as the camera moves, placed like a car's name tag and always shown.
    public override void OnLateFrame()
    {
        GameMain? main = GameMain.Instance;
        Camera? camera = main?.Gameplay?.MainCamera;
        if (camera is null || !Objects.Exists(camera)) return;
        for (int i = 0; i < m_Fx.Length && i < m_Position.Length; i++)
        {
            SceneObject fx = m_Fx[i];
            if (!Objects.Exists(fx) || !fx.ActiveSelf) continue;
            Vector3 screen = camera.WorldToScreen(m_Position[i]);
            if (!float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) continue;
            Camera? ui = main!.m_UICamera;
            fx.Transform.Position = ui is not null && Objects.Exists(ui)
                ? ui.ScreenToWorld(new Vector3(screen.X, screen.Y, 0f))
                : new Vector3(screen.X, screen.Y, 0f);
        }
    }
}
