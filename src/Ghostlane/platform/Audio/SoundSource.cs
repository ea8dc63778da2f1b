namespace Ghostlane.Platform;

/// <summary>A playable sound on an object: a clip, its volume, pitch and loop flag, and the mixer group it feeds. It plays in real time, whatever the time scale.</summary>
public class SoundSource : Behaviour
{
    private float m_Volume = 1f;
    internal double m_Position;
    internal float m_Gain = -1f;
    internal float m_Low1, m_Low2;

    /// <summary>Stopped while sounding: the mixer fades it out over a few milliseconds instead of cutting it (a cut clicks).</summary>
    internal bool m_Releasing;

    public AudioClip? Clip;

    /// <summary>Mixer group: <see cref="AudioMixer.Bgm"/>, <see cref="AudioMixer.SoundEffect"/> or <see cref="AudioMixer.Car"/>.</summary>
    public string Group = AudioMixer.SoundEffect;

    public bool Loop;

    /// <summary>Playback rate; 1 plays the clip as made.</summary>
    public float Pitch = 1f;

    public float Volume
    {
        get => m_Volume;
        set => m_Volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float Time => Clip == null ? 0f : (float)(m_Position / Clip.SampleRate);

    /// <summary>Plays from the start, also when already playing; ignored on an inactive object or without a clip.</summary>
    public void Play()
    {
        var rt = SceneObject?.Runtime;
        if (rt == null || Clip == null || !IsActiveAndEnabled) return;
        m_Position = 0;
        m_Gain = -1f;
        m_Low1 = m_Low2 = 0f;
        m_Releasing = false;
        if (!IsPlaying)
        {
            IsPlaying = true;
            rt.Audio.Add(this);
        }
    }

    public void Stop()
    {
        if (IsPlaying && m_Gain > 0f) m_Releasing = true;
        IsPlaying = false;
    }

    internal void Ended() => IsPlaying = false;

    public override void OnDeactivate() => Stop();

    public override void OnDestroyed()
    {
        IsPlaying = false;
        m_Releasing = false;
    }
}
