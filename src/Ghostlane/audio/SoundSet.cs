using Ghostlane.Audio.Synth;
using Ghostlane.Platform;

namespace Ghostlane.Audio;

/// <summary>Every sound the game plays, made by code. The scenes are built in code too, so this set is what sits under the sound manager and in a car's engine.</summary>
public static class SoundSet
{
    public const int Rate = 44100;

    /// <summary>Bumped whenever a recipe changes, so cached files of an older set are not reused.</summary>
    public const string Version = "2";

    public const string EngineLayerPrefix = "SlotCar_Engine_";

    private static int F(float seconds) => Dsp.Frames(seconds, Rate);

    private static SoundEntry Ui(string name, float volume, float seconds, Func<int, float[]> make) =>
        new(name, AudioMixer.SoundEffect, volume, false, F(seconds), () => make(Rate));

    private static SoundEntry CarOne(string name, float volume, float seconds, Func<int, float[]> make) =>
        new(name, AudioMixer.Car, volume, false, F(seconds), () => make(Rate));

    private static SoundEntry CarLoop(string name, float volume, float seconds, Func<int, float[]> make) =>
        new(name, AudioMixer.Car, volume, true, F(seconds), () => make(Rate));

    private static float HornSeconds(float honk, int honks) => honks * honk + (honks - 1) * 0.08f + 0.05f;

    private static SoundEntry Horn(string name, string group, float low, float high, float honk, int honks) =>
        new(name, group, 0.75f, false, F(HornSeconds(honk, honks)), () => EffectSounds.Horn(Rate, low, high, honk, honks));

    /// <summary>Effects and car sounds under the sound manager, by the names the game plays.</summary>
    public static readonly IReadOnlyList<SoundEntry> Effects =
    [
        Ui("snd_click", 0.7f, 0.06f, EffectSounds.Click),
        Ui("UI_Common_Confirm", 0.75f, 0.36f, EffectSounds.Confirm),
        Ui("UI_Common_Cancel", 0.7f, 0.3f, EffectSounds.Cancel),
        Ui("UI_Option_Button", 0.7f, 0.1f, EffectSounds.OptionToggle),
        Ui("UI_Lobby_Race", 0.8f, 0.8f, EffectSounds.LobbyRace),
        Ui("UI_Lobby_Car", 0.75f, 0.45f, EffectSounds.LobbyCar),
        Ui("UI_Count_321", 0.6f, 0.22f, EffectSounds.CountBeep),
        Ui("UI_Count_Go", 0.65f, 0.9f, EffectSounds.CountGo),
        Ui("UI_Tutorial_Complete", 0.8f, 1.1f, EffectSounds.TutorialComplete),
        Ui("CheckPoint", 0.5f, 0.45f, EffectSounds.CheckPoint),
        Ui("SlotCar_LapTime_Check", 0.65f, 0.75f, EffectSounds.LapChime),
        Ui("FeverGold", 0.7f, 0.4f, EffectSounds.FeverCoin),
        Ui("Clear_Crowd", 0.7f, 3.2f, EffectSounds.Crowd),
        Ui("Clear_Firework", 0.75f, 2.6f, EffectSounds.Firework),
        Ui("Congrats_Bell", 0.75f, 2.8f, EffectSounds.Bell),
        Horn("Brakeaway_Horn_01", AudioMixer.Car, 392f, 494f, 0.35f, 1),
        Horn("Brakeaway_Horn_02", AudioMixer.Car, 349f, 440f, 0.22f, 2),
        Horn("Brakeaway_Horn_03", AudioMixer.Car, 440f, 554f, 0.5f, 1),
        Horn("Brakeaway_Horn_04", AudioMixer.SoundEffect, 523f, 659f, 0.16f, 3),
        CarLoop("SlotCar_OnTrack", 0.25f, 2f, CarSounds.OnTrack),
        CarLoop("SlotCar_Drift_01", 0.35f, 1.5f, r => CarSounds.Drift(r, 0)),
        CarLoop("SlotCar_Drift_02", 0.35f, 1.5f, r => CarSounds.Drift(r, 1)),
        CarOne("SlotCar_Ready", 0.75f, 1.4f, CarSounds.Ready),
        CarOne("SlotCar_Alert", 0.5f, 0.75f, CarSounds.Alert),
        CarOne("SlotCar_LaneOut_01", 0.85f, 0.7f, r => CarSounds.LaneOut(r, 0)),
        CarOne("SlotCar_LaneOut_02", 0.85f, 0.7f, r => CarSounds.LaneOut(r, 1)),
        CarOne("SlotCar_LaneOut_03", 0.85f, 0.7f, r => CarSounds.LaneOut(r, 2)),
        CarOne("SlotCar_Crash_01", 0.9f, 1.5f, r => CarSounds.Crash(r, 0)),
        CarOne("SlotCar_Crash_02", 0.9f, 1.5f, r => CarSounds.Crash(r, 1)),
        CarOne("SlotCar_Crash_03", 0.9f, 1.5f, r => CarSounds.Crash(r, 2)),
    ];

    /// <summary>Music by index: the lobby, then the race loops a course picks.</summary>
    public static readonly IReadOnlyList<SoundEntry> Music = MusicPieces.ByIndex
        .Select((style, i) => new SoundEntry(i == 0 ? "BGM_Lobby" : "BGM_Race_" + i, AudioMixer.Bgm, 0.5f, true,
            MusicComposer.LoopFrames(style, Rate), () => MusicComposer.Render(style, Rate)))
        .ToArray();

    /// <summary>The engine's layers, lowest motor speed first.</summary>
    public static readonly IReadOnlyList<SoundEntry> EngineLayers = Enumerable.Range(0, CarSounds.EngineLayerHz.Length)
        .Select(i => new SoundEntry(EngineLayerPrefix + (i + 1), AudioMixer.Car, 0.6f, true, Rate, () => CarSounds.EngineLayer(Rate, i)))
        .ToArray();

    public static IEnumerable<SoundEntry> All => Effects.Concat(Music).Concat(EngineLayers);

    private static readonly Lazy<Dictionary<string, AudioClip>> s_Clips = new(() =>
        All.ToDictionary(e => e.Name, e => ClipCache.Clip(e.Name, Version, Rate, e.Frames, e.Make), StringComparer.Ordinal));

    /// <summary>The clip of a sound of the set; one per process, made on first use.</summary>
    public static AudioClip? Clip(string name) => s_Clips.Value.GetValueOrDefault(name);

    /// <summary>Starts making every clip on worker threads, so none is missing when a live device first plays it.</summary>
    public static void PreloadAll()
    {
        foreach (var c in s_Clips.Value.Values) c.Preload();
    }

    /// <summary>Puts one object per effect and per music track under <paramref name="manager"/>; the music tracks carry a low-pass filter, off.</summary>
    public static SoundSource[] Populate(SceneObject manager)
    {
        foreach (var e in Effects) AddSource(manager, e);
        var bgm = new List<SoundSource>();
        foreach (var e in Music)
        {
            var s = AddSource(manager, e);
            var filter = s.SceneObject.AddComponent<LowPassFilter>();
            filter.Enabled = false;
            bgm.Add(s);
        }
        return bgm.ToArray();
    }

    private static SoundSource AddSource(SceneObject parent, SoundEntry e)
    {
        var o = new SceneObject(e.Name);
        o.Transform.SetParent(parent.Transform, false);
        var s = o.AddComponent<SoundSource>();
        s.Clip = Clip(e.Name);
        s.Volume = e.Volume;
        s.Loop = e.Loop;
        s.Group = e.Group;
        return s;
    }

    /// <summary>An engine of layered loops under <paramref name="parent"/>.</summary>
    public static EngineSound CreateEngine(Transform parent)
    {
        var o = new SceneObject("EngineSound");
        o.Transform.SetParent(parent, false);
        var layers = EngineLayers.Select(e => AddSource(o, e)).ToArray();
        var engine = o.AddComponent<EngineSound>();
        engine.m_Sound = layers;
        return engine;
    }
}
