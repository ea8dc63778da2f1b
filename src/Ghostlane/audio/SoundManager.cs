using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Audio;

/// <summary>Plays every sound effect and music track by name. Its sounds are the sources below its object, each known by its object's name; mute switches and volumes act on the mixer's groups in decibels.</summary>
[RunOrder(-1)]
public partial class SoundManager : Behaviour
{
    [ThreadStatic] private static SoundManager? s_SoundManager;

    public const string BgmParam = "BGMVolume";
    public const string SoundEffectParam = "SoundEffectVolume";
    public const string CarParam = "CarVolume";
    private const float MutedDb = -80f;
    private const float OpenDb = 0f;

    public readonly Dictionary<string, SoundItem> Sounds = new(StringComparer.Ordinal);
    public AudioMixer? m_AudioMixer;
    public SoundSource[] m_BgmList = [];
    public bool m_BgmMute;
    public bool m_SndEffectMute;
    public float m_BgmVolume = 1f;
    public float m_SndEffectVolume = 1f;
    public LowPassFilter? m_BgmAudioLowPassFilter;
    public SoundItem? m_BgmSoundItem;

    /// <summary>When the object has no sound sources of its own, it takes the game's set (our scenes are built in code).</summary>
    public bool m_UseGameSoundSet = true;

    private readonly HashSet<string> m_Unknown = new(StringComparer.Ordinal);

    /// <summary>The manager of the current runtime, set when it is created.</summary>
    public static SoundManager? Instance =>
        s_SoundManager != null && Objects.Exists(s_SoundManager) && s_SoundManager.SceneObject.Runtime == GameRuntime.Current ? s_SoundManager : null;

    public override void OnCreate() => s_SoundManager = this;

    public override void OnDestroyed()
    {
        if (s_SoundManager == this) s_SoundManager = null;
    }

    public override void OnActivate() => RegisterSounds();

    private void RegisterSounds()
    {
        var rt = SceneObject.Runtime;
        m_AudioMixer = rt?.Audio.Mixer;

        var lobby = Objects.Find("LobbySoundManager");
        if (lobby != null && lobby != SceneObject)
        {
            var moved = new List<SceneObject>();
            CollectActive(lobby.Transform, moved);
            foreach (var o in moved) o.Transform.SetParent(Transform, true);
            lobby.SetActive(false);
        }

        if (m_UseGameSoundSet && SceneObject.GetComponentsInChildren<SoundSource>(true).Count == 0)
        {
            var bgm = SoundSet.Populate(SceneObject);
            if (m_BgmList.Length == 0) m_BgmList = bgm;
            if (rt is { Audio.DeviceReady: true }) SoundSet.PreloadAll();
        }

        foreach (var source in SceneObject.GetComponentsInChildren<SoundSource>())
        {
            if (!Sounds.TryAdd(source.Name, new SoundItem { volume = source.Volume, sound = source }) && Sounds[source.Name].sound != source)
                Log.Warn($"two sounds named '{source.Name}': the second is not playable");
        }

        // The profile may have loaded its own switches before this manager existed; a mute from either holds.
        var game = Race.GameMain.Instance;
        BgmMute = LocalPrefs.GetInt("Option_Bgm", 0) == 1 || game is { m_Music: not 0 };
        SndEffectMute = LocalPrefs.GetInt("Option_SoundEffect", 0) == 1 || game is { m_Sound: not 0 };
        m_BgmVolume = 1f;
        m_SndEffectVolume = 1f;
    }

    private static void CollectActive(Transform t, List<SceneObject> into)
    {
        foreach (var c in t.Children)
        {
            if (!c.SceneObject.ActiveSelf) continue;
            into.Add(c.SceneObject);
            CollectActive(c, into);
        }
    }

    private SoundItem? Find(string? name)
    {
        if (name == null) return null;
        if (Sounds.TryGetValue(name, out var item) && Objects.Exists(item.sound)) return item;
        if (m_Unknown.Add(name)) Log.Warn($"no sound named '{name}'");
        return null;
    }

    /// <summary>Plays <paramref name="name"/>; <paramref name="replay"/> restarts it when it is already playing, otherwise a playing sound is left as it is.</summary>
    public void Play(string? name, bool loop = false, bool replay = true)
    {
        var item = Find(name);
        if (item == null) return;
        var source = item.sound;
        float effect = m_SndEffectMute ? 0f : m_SndEffectVolume;
        if (!replay && source.IsPlaying) return;
        source.Volume = item.volume * effect;
        source.Loop = loop;
        source.Play();
        var rt = SceneObject.Runtime;
        rt?.Audio.Record(new SoundPlay(name!, loop, replay, rt.Clock.FrameCount));
    }

    /// <summary>After <paramref name="delay"/> seconds, plays the sound unless it is playing then.</summary>
    public void DelayPlay(string? name, float delay)
    {
        if (Find(name) == null || !IsActiveAndEnabled) return;
        StartRoutine(DelayPlaying(name!, delay));
    }

    private IEnumerator<object?> DelayPlaying(string name, float delay)
    {
        yield return Wait.Seconds(delay);
        Play(name, false, false);
    }

    public void Stop(string? name)
    {
        var item = Find(name);
        if (item != null && item.sound.IsPlaying) item.sound.Stop();
    }

    public bool IsPlaying(string? name) => name != null && Sounds.TryGetValue(name, out var item) && Objects.Exists(item.sound) && item.sound.IsPlaying;

    /// <summary>Sets the playback pitch, only while the sound plays.</summary>
    public void SetPitch(string? name, float pitch)
    {
        var item = Find(name);
        if (item != null && item.sound.IsPlaying) item.sound.Pitch = pitch;
    }

    /// <summary>Sets a playing sound to its base volume × the effect volume × <paramref name="volume"/>: for sounds whose level follows the game each frame (engine, drift fade).</summary>
    public void SetVolume(string? name, float volume)
    {
        var item = Find(name);
        if (item == null || !item.sound.IsPlaying) return;
        item.sound.Volume = item.volume * SndEffectVolume * Math.Clamp(volume, 0f, 1f);
    }

    /// <summary>Plays music track <paramref name="index"/> looped and stops every other; an index past the list does nothing.</summary>
    public void PlayBgm(int index)
    {
        if (index < 0 || index >= m_BgmList.Length) return;
        for (var i = 0; i < m_BgmList.Length; i++)
            if (i != index && Objects.Exists(m_BgmList[i]) && m_BgmList[i].IsPlaying) m_BgmList[i].Stop();
        var track = m_BgmList[index];
        if (!Objects.Exists(track)) return;
        track.Loop = true;
        track.Play();
    }

    /// <summary>Starts a registered sound as music, unless it plays already: looped, at base volume × the music factor, its low-pass off.</summary>
    public void PlayBgm(string? name)
    {
        var item = Find(name);
        if (item == null || item.sound.IsPlaying) return;
        item.sound.Loop = true;
        item.sound.Volume = item.volume * m_BgmVolume;
        item.sound.Play();
        var filter = item.sound.GetComponent<LowPassFilter>();
        if (filter != null) filter.Enabled = false;
        m_BgmAudioLowPassFilter = filter;
        m_BgmSoundItem = item;
    }

    public void SetBgmVolume()
    {
        if (m_BgmSoundItem != null && Objects.Exists(m_BgmSoundItem.sound)) m_BgmSoundItem.sound.Volume = m_BgmSoundItem.volume * m_BgmVolume;
    }

    public void SetEnableBgmAudioLowPassFilter(bool enable)
    {
        if (m_BgmAudioLowPassFilter != null && Objects.Exists(m_BgmAudioLowPassFilter)) m_BgmAudioLowPassFilter.Enabled = enable;
    }

    public bool BgmMute
    {
        get => m_BgmMute;
        set
        {
            m_BgmMute = value;
            m_AudioMixer?.SetFloat(BgmParam, value ? MutedDb : OpenDb);
        }
    }

    public bool SndEffectMute
    {
        get => m_SndEffectMute;
        set
        {
            m_SndEffectMute = value;
            m_AudioMixer?.SetFloat(SoundEffectParam, value ? MutedDb : OpenDb);
        }
    }

    /// <summary>0 while the music is muted, else the factor; writing stores the factor only.</summary>
    public float BgmVolume
    {
        get => m_BgmMute ? 0f : m_BgmVolume;
        set => m_BgmVolume = value;
    }

    /// <summary>0 while effects are muted, else the factor; writing stores the factor only.</summary>
    public float SndEffectVolume
    {
        get => m_SndEffectMute ? 0f : m_SndEffectVolume;
        set => m_SndEffectVolume = value;
    }

    /// <summary>Sets mixer parameter <paramref name="param"/> to −80 + 80 · clamp(value, 0, 1) dB: 0 is silent, 1 is full.</summary>
    public void SetAudioMixerVolume(string param, float value) =>
        m_AudioMixer?.SetFloat(param, -80f + 80f * Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f));
}
