using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Race;

public partial class GameMain
{
    /// <summary>0 = sound effects on, 1 = muted.</summary>
    public int m_Sound;

    /// <summary>0 = music on, 1 = muted.</summary>
    public int m_Music;

    /// <summary>Current text language; English until the profile is loaded.</summary>
    public Language m_Language = Language.en;

    /// <summary>Gold and mission counters; none until loaded.</summary>
    public MissionData? m_MissionData;

    /// <summary>Raised after the language changed, so every localised text on screen re-reads its text.</summary>
    public event Action<Language>? LanguageChanged;

    public int Sound => m_Sound;
    public int Music => m_Music;
    public int Vibration => m_Vibration;

    public string Nickname
    {
        get => m_Nickname;
        set => m_Nickname = value ?? "";
    }

    /// <summary>Reads the profile from the preference store; every key has a default, so a fresh install loads an empty profile.</summary>
    public void Load()
    {
        // One entry per course at most: a damaged store must not size the lists.
        int stages = TableManager.Instance.m_Course.Count;
        foreach (int ms in LocalPrefs.GetIntArray("trackrecord", 0).Take(stages))
            m_TrackRecord.Add(ms / 1000f);
        m_TrackVer.AddRange(LocalPrefs.GetIntArray("trackver", 0).Take(stages));
        m_TrackStar.AddRange(LocalPrefs.GetIntArray("trackstar", 0).Take(stages));
        SetSound(LocalPrefs.GetInt("sound", 0), false);
        SetMusic(LocalPrefs.GetInt("music", 0), false);
        m_Vibration = LocalPrefs.GetInt("vibration", 0);
        SetControllerType(LocalPrefs.GetInt("controllertype", 0), false);
        m_OpenChallenge.AddRange(LocalPrefs.GetIntArray("openchallenge", 0));
        m_MissionData = LocalPrefs.GetValue<MissionData>("missiondata");
        int stored = LocalPrefs.GetInt("language", (int)Language.lastindex);
        // A value outside the five languages is treated as "none chosen" rather than indexing past the columns.
        Language lan = stored is >= 0 and < (int)Language.lastindex ? (Language)stored : SystemLanguageToGame(Device.SystemLanguage);
        ChangeLanguage(lan, false);
        m_LastStageId = LocalPrefs.GetInt("last_stageid", -1);
    }

    /// <summary>The game language for the platform's system-language code: ja, ko, zhcn, zhtw, anything else English.</summary>
    public static Language SystemLanguageToGame(string code) => code switch
    {
        "ja" => Language.ja,
        "ko" => Language.ko,
        "zhcn" => Language.zhcn,
        "zhtw" => Language.zhtw,
        _ => Language.en,
    };

    /// <summary>Stores the mission record.</summary>
    public void SaveData() => LocalPrefs.SetValue("missiondata", m_MissionData ?? new MissionData());

    public void SetSound(int value, bool localsave)
    {
        m_Sound = value;
        ApplySoundMute(value != 0);
        if (localsave)
            LocalPrefs.SetInt("sound", value);
    }

    public void SetMusic(int value, bool localsave)
    {
        m_Music = value;
        ApplyMusicMute(value != 0);
        if (localsave)
            LocalPrefs.SetInt("music", value);
    }

    public void SetVibration(int value, bool localsave)
    {
        m_Vibration = value;
        if (localsave)
            LocalPrefs.SetInt("vibration", value);
    }

    public void SetControllerType(int type, bool localsave)
    {
        m_ControllerType = type;
        ApplyControllerType(type);
        if (localsave)
            LocalPrefs.SetInt("controllertype", type);
    }

    /// <summary>
    /// Seconds to whole milliseconds, the fraction dropped. A record read back from whole milliseconds (61.234 as a float
    /// is a hair under) must come out as the same number, or every load and store would shave a millisecond off it.
    /// </summary>
    public static int WholeMilliseconds(float seconds) => (int)Math.Floor(seconds * 1000.0 + 0.05);

    public void ChangeLanguage(Language lan, bool localsave)
    {
        m_Language = lan;
        if (localsave)
            LocalPrefs.SetInt("language", (int)lan);
        LanguageChanged?.Invoke(lan);
    }

    /// <summary>Writes the per-stage record lists: records in whole milliseconds (fraction dropped), versions and stars.</summary>
    public void StoreTrackRecords()
    {
        LocalPrefs.SetIntArray("trackrecord", m_TrackRecord.Select(WholeMilliseconds).ToArray(), 0);
        LocalPrefs.SetIntArray("trackver", m_TrackVer.ToArray(), 0);
        LocalPrefs.SetIntArray("trackstar", m_TrackStar.ToArray(), 0);
    }

    /// <summary>Sets entry <paramref name="index"/> of a per-stage list, first growing it with zeros.</summary>
    public static void SetStageValue<T>(List<T> list, int index, T value) where T : struct
    {
        if (index < 0)
            return;
        while (list.Count <= index)
            list.Add(default);
        list[index] = value;
    }

    /// <summary>Entry <paramref name="index"/> of a per-stage list, or zero beyond its end.</summary>
    public static T GetStageValue<T>(List<T> list, int index) where T : struct =>
        index >= 0 && index < list.Count ? list[index] : default;

    partial void StoreSelectCar(int id) => LocalPrefs.SetInt("selectcar", id);

    /// <summary>Mutes or unmutes the sound effects; the sound manager provides it.</summary>
    partial void ApplySoundMute(bool muted);

    /// <summary>Mutes or unmutes the music; the sound manager provides it.</summary>
    partial void ApplyMusicMute(bool muted);

    /// <summary>Shows the lever layout of <paramref name="type"/> on the race screen; the race screen provides it.</summary>
    partial void ApplyControllerType(int type);
}
