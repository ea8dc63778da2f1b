/*
 * Plays one new player's session through the real screens and a loopback server, then checks the
 * analytics file it leaves. The test builds a headless host on a temporary folder, connects the
 * main scene to the server and steps frames through Session, a thin wrapper over the shared frame
 * loop. The order matters: tutorial, race, result, rewarded video, interstitial, next race, since
 * each step waits for the state the one before leaves. The file is read at the end, while the host
 * is still alive.
 */
using System.Text.Json;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Services;
using Ghostlane.Tests.Race;
using Ghostlane.Tests.TestSupport;
using Ghostlane.UI;

namespace Ghostlane.Tests.Services;

/// <summary>A newcomer's whole session through the game's own screens and the real server, read back from the record of play.</summary>
public sealed class AnalyticsSessionTests : IClassFixture<LoopbackServer>, IDisposable
{
    readonly LoopbackServer m_Server;
    /// <summary>
    /// Eight hex digits of a new Guid keep runs apart, so neither saved preferences nor an older
    /// event file can turn the player into a returning one.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-session-" + Guid.NewGuid().ToString("N")[..8]);

    public AnalyticsSessionTests(LoopbackServer server) => m_Server = server;

    public void Dispose()
    {
        // The host is disposed when the test method ends, before this runs. A missing folder
        // raises DirectoryNotFoundException, which is an IOException, so it is ignored too.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    [Fact]
    public void TutorialClearInterstitialAndRewardedVideoLandInTheRecordOfPlay()
    {
        // No ad-free period for this newcomer, from the remote settings file.
        var prefs = StorageFolders.UnderRoot(m_Root).Preferences;
        Directory.CreateDirectory(prefs);
        // Written before the host exists, so the setting is already on disk when the game starts.
        File.WriteAllText(Path.Combine(prefs, RemoteConfig.FileName), "{\"AdsDisableTime\": 0}");

        // The device id is new on each run but keeps the 32-character form of a Guid: 4 fixed
        // characters plus the last 28 of its 32.
        using var host = new HeadlessHost(new HeadlessOptions { DeviceId = "5e55" + Guid.NewGuid().ToString("N")[4..], DataRoot = m_Root, FrameTime = 1.0 / 60, Seed = 3, RethrowHookErrors = true });
        var options = new Ghostlane.GameOptions { Headless = true, ServerUrl = m_Server.BaseAddress };
        var m = MainScene.Build(host.Runtime, options);
        Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
        var g = new Session(host, m);
        var ads = host.Runtime.Ads;

        // A newcomer's lobby opens the tutorial; its OK leads on to a race the driver bot drives.
        Assert.True(g.RunUntil(() => SPManager.Instance?.IsActive("PopupTutorial") == true, 30), "no tutorial at the first start");
        SPManager.Instance!.GetScene<PopupTutorial>()!.ClickOk();
        // Track 0 is launched directly, with the car already selected, so the events and the
        // next-track check below have a known starting point.
        m.LaunchGame(0, m.SelectCarId);
        new SceneObject("Driver").AddComponent<Ghostlane.AutoDriver>();
        Assert.True(g.RunUntil(() => m.m_State == GameState.Result, 120), "the race did not end");
        Assert.Equal(0, m.m_LastResult!.type);
        g.Settle();
        Assert.True(g.RunUntil(() => SPManager.Instance?.IsActive("PopupResult") == true, 10));

        // A rewarded video watched to its end from the result.
        var video = m.StartRoutine(m.OnTakeRewardedAdsReward(7003, null));
        // The pattern holds only once the video has granted its reward while still on screen, so
        // closing it stays a separate step.
        Assert.True(g.RunUntil(() => ads.FullScreen is RewardedAd { Rewarded: true }, 20), "the video never ended");
        Assert.True(ads.CloseFullScreen());
        // The reward routine is awaited after the close, so its work is over before the result
        // popup is used again.
        Assert.True(g.RunUntil(() => video.IsDone, 20));
        g.Settle();

        // Next: the interstitial on the way out, closed by the player after its three seconds.
        SPManager.Instance!.GetScene<PopupResult>()!.ClickNext();
        Assert.True(g.RunUntil(() => ads.FullScreen is InterstitialAd, 20), "no interstitial on the way to the next race");
        // FullScreen is read again on every poll; if the ad vanished early, the null would throw
        // here instead of passing as closable.
        Assert.True(g.RunUntil(() => ((InterstitialAd)ads.FullScreen!).CanClose, 10));
        Assert.True(ads.CloseFullScreen());
        // Both halves are needed: the track number shows the move from 0 to 1, and Ready shows the
        // new race is set up.
        Assert.True(g.RunUntil(() => m.m_SelectTrackId == 1 && m.m_State == GameState.Ready, 30), "the next race did not come");

        var path = host.Runtime.Analytics.FilePath!;
        Assert.StartsWith(Path.Combine(m_Root, "data"), path);
        // Each line is a JSON document of its own, so one broken line fails the parse and the test
        // with it.
        var events = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        string[] names = events.Select(e => e.GetProperty("event").GetString()!).ToArray();
        var tutorial = events.Where(e => e.GetProperty("event").GetString() == Analytics.TutorialCompleted)
            .Select(e => e.GetProperty("params").GetProperty(Analytics.ContentIdParameter).GetString()).ToArray();
        // The comparison covers order and count: a repeated start or a completion before the start
        // fails.
        Assert.Equal(new[] { "Tutorial_Start", "Tutorial_Complete" }, tutorial);
        var clear = Assert.Single(events, e => e.GetProperty("event").GetString() == Analytics.LevelAchieved);
        Assert.Equal("0", clear.GetProperty("params").GetProperty(Analytics.LevelParameter).GetString());
        // Both times are rounded to two decimals before comparing, which absorbs the float's trip
        // through text.
        Assert.Equal(m.m_LastResult.time, clear.GetProperty("params").GetProperty("clear_time").GetSingle(), 2);
        Assert.Contains(Analytics.LevelUp, names);
        Assert.Contains("ShowRewardVideo", names);
        Assert.Contains("ShowInterstitial", names);
        // IndexOf gives the first position, or -1 when absent. The two Contains checks above rule
        // out -1, which would otherwise pass as earlier.
        Assert.True(Array.IndexOf(names, "ShowRewardVideo") < Array.IndexOf(names, "ShowInterstitial"));
    }

    /// <summary>The session's frames, through the shared online frame loop.</summary>
    private sealed class Session(HeadlessHost host, GameMain main)
    {
        /// <summary>
        /// Two limits apply: gameSeconds for the simulated time and wallSeconds, 60 unless given,
        /// for the real time.
        /// </summary>
        public bool RunUntil(Func<bool> done, double gameSeconds, double wallSeconds = 60) =>
            OnlineFrames.RunUntil(host, main, done, gameSeconds, wallSeconds);

        public void Settle() => OnlineFrames.Settle(host, main);
    }
}
