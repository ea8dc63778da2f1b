using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The desktop settings of the options screen: their preference keys, choices and texts, and how each is applied at once.</summary>
public static class DesktopOptions
{
    public const string MusicVolumeKey = "opt_musicvolume", SoundVolumeKey = "opt_soundvolume";
    public const string FullScreenKey = "opt_fullscreen", VSyncKey = "opt_vsync", QualityKey = "opt_quality", ScaleKey = "opt_uiscale";
    public const string ThrottleKeyKey = "opt_throttlekey";
    public const string CameraKey = Tracks.Gameplay.CameraModeKey, GhostKey = GameMain.GhostChoiceKey;
    public const float DefaultMusicVolume = 1f, DefaultSoundVolume = 1f;
    public const string DefaultThrottleKey = "Space";

    /// <summary>Interface sizes offered, in percent.</summary>
    public static readonly int[] Scales = [80, 90, 100, 110, 120, 130];

    /// <summary>The choices of each cycled setting as stored ints, in the order the arrows step through them.</summary>
    public static int[] Choices(string key) => key switch
    {
        FullScreenKey => [0, 1],
        VSyncKey => [1, 0],
        QualityKey => [-1, 0, 1, 2, 3, 4],
        ScaleKey => Scales,
        CameraKey => [0, 1],
        GhostKey => [0, 1, 2],
        _ => [0],
    };

    public static int Default(string key) => key switch
    {
        VSyncKey => 1,
        QualityKey => -1,
        ScaleKey => 100,
        _ => 0,
    };

    public static int Get(string key)
    {
        var v = LocalPrefs.GetInt(key, Default(key));
        return Array.IndexOf(Choices(key), v) >= 0 ? v : Default(key);
    }

    /// <summary>Steps a setting to its next or previous choice, wrapping around, and stores it.</summary>
    public static int Cycle(string key, int step)
    {
        var choices = Choices(key);
        var i = Array.IndexOf(choices, Get(key));
        var next = choices[((i + step) % choices.Length + choices.Length) % choices.Length];
        LocalPrefs.SetInt(key, next);
        return next;
    }

    public static string ValueText(string key)
    {
        var v = Get(key);
        return key switch
        {
            FullScreenKey => StringUtil.GetIngameText(v == 1 ? "ui_option_fullscreen" : "ui_option_window"),
            QualityKey => StringUtil.GetIngameText(v < 0 ? "ui_option_quality_auto" : "ui_option_quality_" + v),
            ScaleKey => v.ToString(StringUtil.Culture) + "%",
            CameraKey => StringUtil.GetIngameText(v == 1 ? "ui_option_camera_chase" : "ui_option_camera_trackside"),
            GhostKey => ScreenText.Named("ui_option_ghost_", v),
            _ => v.ToString(StringUtil.Culture),
        };
    }

    public static string PercentText(float v) => ((int)MathF.Round(Math.Clamp(v, 0f, 1f) * 100f)).ToString(StringUtil.Culture) + "%";

    /// <summary>
    /// A slider position as the mixer group's level: the slider reads in decibels (20·log10), so half-way is about −6 dB
    /// rather than the mixer's linear −40; expressed in the mixer's 0..1 (−80..0 dB) range.
    /// </summary>
    public static float MixerLevel(float slider)
    {
        if (!(slider > 0.0001f)) return 0f;
        var db = MathF.Max(-80f, 20f * MathF.Log10(MathF.Min(slider, 1f)));
        return 1f + db / 80f;
    }

    /// <summary>Music and effects groups at their chosen levels, or silent while muted.</summary>
    public static void ApplyVolumes()
    {
        var sound = Audio.SoundManager.Instance;
        var main = GameMain.Instance;
        if (sound == null) return;
        var music = LocalPrefs.GetFloat(MusicVolumeKey, DefaultMusicVolume);
        var effects = LocalPrefs.GetFloat(SoundVolumeKey, DefaultSoundVolume);
        sound.SetAudioMixerVolume("BGMVolume", (main?.Music ?? 0) != 0 ? 0f : MixerLevel(music));
        sound.SetAudioMixerVolume("SoundEffectVolume", (main?.Sound ?? 0) != 0 ? 0f : MixerLevel(effects));
    }

    /// <summary>Every stored desktop setting applied: window, sync, size, key, quality, camera, ghost and volumes.</summary>
    public static void ApplyAll(GameRuntime? rt)
    {
        rt ??= GameRuntime.Current;
        if (rt == null) return;
        rt.Desktop.Set(Get(FullScreenKey) == 1, Get(VSyncKey) == 1, Get(ScaleKey) / 100f,
            LocalPrefs.GetString(ThrottleKeyKey, DefaultThrottleKey));
        foreach (var scaler in Objects.FindAll<CanvasScaler>()) scaler.UserScale = rt.Desktop.InterfaceScale;
        var main = GameMain.Instance;
        if (main != null)
        {
            var quality = Get(QualityKey);
            main.m_FixedQuality = quality;
            if (quality >= 0 && main.Gameplay is { } gp && gp.GlobalLod != quality) gp.SetLOD(quality);
            // With no course loaded yet (at start) the next course takes the stored level when it sets itself up.
            else if (quality >= 0 && main.Gameplay == null) Tracks.Gameplay.m_GlobalLod = quality;
            if (main.Gameplay is Tracks.Gameplay course && course.ChaseView != (Get(CameraKey) == 1)) course.SetChaseView(Get(CameraKey) == 1);
            main.SetGhostChoice((GhostChoice)Get(GhostKey), false);
        }
        ApplyVolumes();
    }
}
