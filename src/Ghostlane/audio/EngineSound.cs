using Ghostlane.Platform;

namespace Ghostlane.Audio;

/// <summary>An engine of looped layers, lowest motor speed first, cross-faded by volume: at most two neighbours sound, and their volumes add up to the overall volume.</summary>
public class EngineSound : Behaviour
{
    public SoundSource[] m_Sound = [];

    /// <summary>A tuning knob for the scene editor; nothing reads it.</summary>
    public float m_TestNob;

    /// <summary>Position across the layers, 0 to 1.</summary>
    public float m_Pitch;

    /// <summary>Overall volume; 0 is silent and the layers are stopped.</summary>
    public float m_Volume;

    public void SetPitch(float pitch) => m_Pitch = Math.Clamp(float.IsNaN(pitch) ? 0f : pitch, 0f, 1f);

    public void SetVolume(float vol)
    {
        if (m_Volume <= 0f && vol > 0f)
        {
            foreach (var s in m_Sound)
            {
                s.Volume = 0f;
                s.Play();
            }
        }
        else if (m_Volume > 0f && vol <= 0f)
        {
            StopAll();
        }
        m_Volume = vol;
    }

    /// <summary>Sets every layer's volume for the position <see cref="m_Pitch"/> and overall volume <paramref name="vol"/>; the first argument is not used.</summary>
    public void UpdatePitch(float pitch, float vol)
    {
        int n = m_Sound.Length;
        if (n == 0) return;
        float a = m_Pitch * (n - 1);
        for (var k = 0; k < n; k++) m_Sound[k].Volume = vol * Math.Max(0f, 1f - MathF.Abs(a - k));
    }

    public override void OnActivate()
    {
        StopAll();
        m_Volume = 0f;
    }

    public override void OnDeactivate() => StopAll();

    public override void OnFrame()
    {
        if (m_Volume > 0f) UpdatePitch(m_Pitch, m_Volume);
    }

    private void StopAll()
    {
        foreach (var s in m_Sound)
            if (Objects.Exists(s)) s.Stop();
    }
}
