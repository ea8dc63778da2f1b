/*
 * Checks that the player profile held by GameMain survives the trip to and from LocalPrefs. A test
 * typically writes raw preference values, creates a controller, calls Load and compares its
 * fields; or it changes the controller and reads the preferences back. Nothing is read from the
 * store until Load runs, so a test that needs stored values must write them first. The controller
 * and LocalPrefs reach the host through static state, which is why each test gets its own
 * HeadlessHost and clears GameRuntime.Current afterwards.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;

namespace Ghostlane.Tests.Data;

public sealed class ProfileTests : IDisposable
{
    readonly HeadlessHost m_Host;

    public ProfileTests() => m_Host = new HeadlessHost();

    public void Dispose()
    {
        m_Host.Dispose();
        GameRuntime.Current = null;
    }

    static GameMain NewController() => new SceneObject("GameMain").AddComponent<GameMain>();

    /// <summary>
    /// Stands in for quitting and starting again: the second host shares the first one's data
    /// folder but reports another system language. Values must be flushed to disk beforehand, and
    /// the caller disposes the returned host.
    /// </summary>
    HeadlessHost Restart(string systemLanguage)
    {
        var host = new HeadlessHost(new HeadlessOptions { DataRoot = m_Host.DataRoot, SystemLanguage = systemLanguage });
        return host;
    }

    [Fact]
    public void FreshInstallLoadsTheDefaults()
    {
        var g = NewController();
        g.Load();
        Assert.Empty(g.m_TrackRecord);
        Assert.Empty(g.m_TrackStar);
        Assert.Empty(g.m_OpenChallenge);
        // A last stage id of -1 means no stage yet, since 0 is a usable index.
        Assert.Equal((0, 0, 0, 0, -1), (g.Sound, g.Music, g.Vibration, g.ControllerType, g.m_LastStageId));
        Assert.NotNull(g.m_MissionData);
        Assert.Equal((0, 0, 0), (g.m_MissionData!.Gold, g.m_MissionData.StageClear, g.m_MissionData.Crash));
        Assert.Equal(Language.en, g.m_Language);
        Assert.Equal(6, g.m_SelectCarId);
        Assert.Equal("Player", g.Nickname);
    }

    [Fact]
    public void RecordsAreStoredInMillisecondsAndLoadAsSeconds()
    {
        LocalPrefs.SetIntArray("trackrecord", [0, 61234], 0);
        LocalPrefs.SetIntArray("trackstar", [0, 3], 0);
        LocalPrefs.SetIntArray("openchallenge", [1001], 0);
        var g = NewController();
        g.Load();
        Assert.Equal([0f, 61.234f], g.m_TrackRecord);
        Assert.Equal([0, 3], g.m_TrackStar);
        Assert.Equal([1001], g.m_OpenChallenge);

        // Index 4 lies past the two loaded entries, so the collection grows in place and the gap
        // is filled with zeros, as the stored arrays below show.
        GameMain.SetStageValue(g.m_TrackRecord, 4, 12.3456f);
        GameMain.SetStageValue(g.m_TrackVer, 4, 2);
        g.StoreTrackRecords();
        // 12.3456 s is 12345.6 ms and is stored as 12345: a started millisecond is dropped, not
        // rounded up.
        Assert.Equal([0, 61234, 0, 0, 12345], LocalPrefs.GetIntArray("trackrecord", 0));
        Assert.Equal([0, 0, 0, 0, 2], LocalPrefs.GetIntArray("trackver", 0));
    }

    [Fact]
    public void ARecordInWholeMillisecondsSurvivesLoadingAndStoringUnchanged()
    {
        // 32.753 and 0.251 are a hair under as floats; truncating them lost a millisecond on every restart.
        LocalPrefs.SetIntArray("trackrecord", [32753, 251, 61234, 199999], 0);
        var g = NewController();
        g.Load();
        g.StoreTrackRecords();
        Assert.Equal([32753, 251, 61234, 199999], LocalPrefs.GetIntArray("trackrecord", 0));
        // Every whole millisecond of any race length comes back as itself.
        var lost = Enumerable.Range(0, 600_000).Where(ms => GameMain.WholeMilliseconds(ms / 1000f) != ms).Take(5).ToArray();
        // The range runs from 0 to 599,999 ms, just under ten minutes. Taking at most five
        // offenders keeps a failure message readable.
        Assert.Empty(lost);
    }

    /// <summary>
    /// A stored value of -1 means the test writes nothing. Stored 5 and 42 name no usable language,
    /// so the system language wins there, while a valid stored choice beats the system. An
    /// unrecognised system language gives English.
    /// </summary>
    [Theory]
    [InlineData("zhtw", -1, Language.zhtw)]
    [InlineData("zhcn", -1, Language.zhcn)]
    [InlineData("ja", -1, Language.ja)]
    [InlineData("ko", -1, Language.ko)]
    [InlineData("", -1, Language.en)]
    [InlineData("zhtw", (int)Language.ko, Language.ko)]
    [InlineData("ja", 5, Language.ja)]
    [InlineData("ko", 42, Language.ko)]
    public void LanguageComesFromTheStoreOrElseTheSystem(string system, int stored, Language expected)
    {
        if (stored >= 0)
        {
            LocalPrefs.SetInt("language", stored);
            PrefStore.Current.Flush();
        }
        using var host = Restart(system);
        var g = NewController();
        g.Load();
        Assert.Equal(expected, g.m_Language);
        Assert.Equal(expected, StringUtil.CurrentLanguage);
    }

    [Fact]
    public void SystemLanguageIsNotStoredButAChosenOneIs()
    {
        var g = NewController();
        var seen = new List<Language>();
        // Subscribed before Load because Load itself raises the event; that is where the leading
        // en in the final list comes from.
        g.LanguageChanged += seen.Add;
        g.Load();
        // Load leaves the key absent, so a later start can still follow a changed system language.
        Assert.False(LocalPrefs.HasKey("language"));
        g.ChangeLanguage(Language.ko, true);
        Assert.Equal(Language.ko, (Language)LocalPrefs.GetInt("language", 5));
        Assert.Equal([Language.en, Language.ko], seen);
    }

    [Fact]
    public void SettersSaveOnlyWhenAsked()
    {
        var g = NewController();
        g.SetSound(1, false);
        g.SetMusic(1, false);
        Assert.Equal((1, 1), (g.Sound, g.Music));
        Assert.False(LocalPrefs.HasKey("sound"));
        g.SetSound(1, true);
        g.SetMusic(1, true);
        g.SetVibration(1, true);
        g.SetControllerType(2, true);
        Assert.Equal((1, 1, 1, 2), (LocalPrefs.GetInt("sound", 0), LocalPrefs.GetInt("music", 0), LocalPrefs.GetInt("vibration", 0), LocalPrefs.GetInt("controllertype", 0)));
        // This setter takes no save flag and writes to the store at once.
        g.SelectCarId = 9;
        Assert.Equal(9, LocalPrefs.GetInt("selectcar", 6));
        // A second controller in the same host shares no fields with the first, so its values can
        // only have come through the store.
        var next = NewController();
        next.Load();
        Assert.Equal((1, 1, 1, 2), (next.Sound, next.Music, next.Vibration, next.ControllerType));
    }

    [Fact]
    public void MissionRecordIsSavedInTheRecordFormat()
    {
        var g = NewController();
        g.Load();
        // Gold 1500 zig-zags to 3000, which splits into the bytes B8 17; Crash -1 becomes 01 and
        // StageClear 4 becomes 08. The negative value shows that the sign survives.
        g.m_MissionData = new MissionData { Gold = 1500, StageClear = 4, Crash = -1 };
        g.SaveData();
        // Gold 1500, Attendance 0, OutOfControl 0, Crash -1, StageClear 4, GamePlay 0, NewDay 0 as zig-zag varints.
        Assert.Equal("B817000001080000", Convert.ToHexString(LocalPrefs.GetByte("missiondata")));
        var next = NewController();
        next.Load();
        Assert.Equal((1500, 4, -1), (next.m_MissionData!.Gold, next.m_MissionData.StageClear, next.m_MissionData.Crash));
    }
}
