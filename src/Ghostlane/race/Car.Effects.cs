using Ghostlane.Audio;
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Race;

public partial class Car
{
    // Sound names of the car's template; a pick among "all but the last" skips the last entry.
    public string[] m_LaneOutSounds = [];
    public string[] m_CrashSounds = [];
    public string[] m_BrakeawaySounds = [];
    public string[] m_DriftSounds = [];
    public string m_EngineSound = "";
    public string m_ReadySound = "";
    public string m_AlertSound = "";
    public string m_DriftSound = "";
    public float m_DriftSoundFade;
    public float m_EngineSoundVol = 0.5f;

    /// <summary>Names of the body models the template carries; one is shown per car id.</summary>
    public string[] m_CarObjects = [];

    // What the car shows and sounds right now; the presentation reads these.
    public bool m_RearLightOn;
    public bool m_FrontLightOn;
    public bool m_NitroOn;
    public bool m_SkidEffectOn;
    public bool m_StraightEffectOn;
    public bool m_ReadySoundPlaying;
    public bool m_EngineSoundPlaying;
    public float m_EngineSoundVolume;
    public bool m_DriftSoundPlaying;
    public float m_DriftSoundVolume;
    public bool m_Blinking;
    public string m_Animation = "";
    public string m_CarObject = "";

    /// <summary>Engine volume with speed and the drift sound's fade-out, once per frame.</summary>
    public void UpdateSound(float dt)
    {
        float volume = m_State == State.Drive ? m_EngineSoundVol * Clamp01(m_Speed / 25f) * (m_AI ? 0.5f : 1f) : 0f;
        m_EngineSoundVolume = volume;
        SetLoop(m_EngineSound, ref m_EngineSoundPlaying, volume > 0f);
        var sm = SoundManager.Instance;
        if (m_EngineSoundPlaying) sm?.SetVolume(m_EngineSound, volume / Math.Max(1e-3f, m_EngineSoundVol));
        UpdateEngine(volume);

        if (m_DriftSoundFade > 0f && m_DriftSoundFade <= 1f)
        {
            m_DriftSoundFade -= 8f * dt;
            if (m_DriftSoundFade <= 0f) SetLoop(m_DriftSound, ref m_DriftSoundPlaying, false);
            else
            {
                m_DriftSoundVolume = m_DriftSoundFade;
                sm?.SetVolume(m_DriftSound, m_DriftSoundFade);
            }
        }
    }

    private EngineSound? m_Engine;

    /// <summary>The motor's layered loops follow the engine volume, and cross-fade from low to high with speed.</summary>
    private void UpdateEngine(float volume)
    {
        if (m_Engine == null)
        {
            if (volume <= 0f || SoundManager.Instance == null) return;
            m_Engine = SoundSet.CreateEngine(Transform);
        }
        if (!Objects.Exists(m_Engine)) return;
        m_Engine.SetPitch(MaxSpeed > 0f ? m_Speed / MaxSpeed : 0f);
        // The ghost's motor sits behind the player's own.
        float layers = m_Ghost ? 0.5f * volume : volume;
        m_Engine.SetVolume(layers);
        if (layers > 0f) m_Engine.UpdatePitch(m_Engine.m_Pitch, layers);
    }

    /// <summary>Silences the engine and every drift, crash and lane-out sound.</summary>
    private void StopSounds()
    {
        SetLoop(m_EngineSound, ref m_EngineSoundPlaying, false);
        SetLoop(m_DriftSound, ref m_DriftSoundPlaying, false);
        if (m_Engine != null && Objects.Exists(m_Engine)) m_Engine.SetVolume(0f);
        var sm = SoundManager.Instance;
        if (sm == null) return;
        foreach (var name in m_DriftSounds) sm.Stop(name);
        foreach (var name in m_CrashSounds) sm.Stop(name);
        foreach (var name in m_LaneOutSounds) sm.Stop(name);
    }

    /// <summary>Skid particles with the drift sound (0) or the straight-line particles (1).</summary>
    public void SetEffect(int type, bool enable)
    {
        if (type == 0)
        {
            m_SkidEffectOn = enable;
            if (enable)
            {
                m_DriftSoundFade = 0f;
                m_DriftSoundVolume = 1f;
                SetLoop(m_DriftSound, ref m_DriftSoundPlaying, true);
            }
            else if (m_DriftSoundPlaying && m_DriftSoundFade == 0f)
            {
                m_DriftSoundFade = 1f;
            }
        }
        else if (type == 1)
        {
            m_StraightEffectOn = enable;
        }
    }

    public void RearLightEnable(bool enable) => m_RearLightOn = enable;

    public void FrontLightEnable(bool enable) => m_FrontLightOn = enable;

    /// <summary>Starts the warning blink with the course alert; a light pulse for the player's car when asked.</summary>
    public void SetBlink(bool vibration)
    {
        if (vibration && !m_Puppet) Haptic(0);
        SetBlinkState(true);
        if (m_AlertSound.Length > 0) PlaySound(m_AlertSound);
    }

    /// <summary>Raised when the body should flash (true) or go back to idle (false).</summary>
    public event Action<bool>? BlinkChanged;

    private void SetBlinkState(bool blink)
    {
        m_Blinking = blink;
        BlinkChanged?.Invoke(blink);
    }

    public void PlayAnimation(string id) => m_Animation = id;

    /// <summary>Starts the engine rev at the start line unless it plays already, or stops it.</summary>
    public void PlayReadySound(bool play) => SetLoop(m_ReadySound, ref m_ReadySoundPlaying, play, loop: false);

    /// <summary>Shows the body model the car table names for <paramref name="carid"/>, hides the others.</summary>
    public void SetCarType(int carid) => SetCarType(TableManager.Instance.GetCar(carid)?.carobject ?? "");

    /// <summary>Shows the body model named <paramref name="carobject"/>, hides the others.</summary>
    public void SetCarType(string carobject)
    {
        m_CarObject = carobject;
        foreach (var name in m_CarObjects)
            Transform.Find(name)?.SceneObject.SetActive(name == carobject);
    }


    // Pulses go through the controller, which honours the vibration setting; tools and tests have none.
    private static void Haptic(int kind) => GameMain.Instance?.PlayHaptic(kind);

    private static int Random(int min, int maxExclusive) => GameRuntime.Current != null ? Rng.Range(min, maxExclusive) : min;

    /// <summary>One sound at random from all but the last of a list (the only one of a list of one).</summary>
    private void PlayPick(string[] sounds)
    {
        if (sounds.Length == 0) return;
        PlaySound(sounds.Length == 1 ? sounds[0] : sounds[Random(0, sounds.Length - 1)]);
    }

    private void PlaySound(string name)
    {
        if (name.Length == 0) return;
        if (m_Race != null) m_Race.PlaySound(name);
        else SoundManager.Instance?.Play(name, false, false);
    }

    /// <summary>Starts or stops one of the car's own sounds, only on a change.</summary>
    private static void SetLoop(string name, ref bool playing, bool on, bool loop = true)
    {
        if (playing == on) return;
        playing = on;
        var sm = SoundManager.Instance;
        if (sm == null || name.Length == 0) return;
        if (on) sm.Play(name, loop, false);
        else sm.Stop(name);
    }
}
