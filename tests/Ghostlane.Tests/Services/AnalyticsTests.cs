/*
 * Checks the game's local services: the event log, the tracking permission, the store page request
 * and the remote settings. Most tests start an AdsGame, call the game's logging methods or a
 * static service, and read the result from the host's runtime, such as its files, log lines or
 * opened addresses. The rotation test needs no game and drives AnalyticsLog alone in a temporary
 * folder.
 */
using System.Text.Json;
using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.Tests.Services;

public class AnalyticsTests
{
    [Fact]
    public void EventsLandAsJsonLinesWithTheirParameters()
    {
        using var g = new AdsGame();
        g.Main.LogLevelCompleteEvent("1001_2", 31.25f, 120, true);
        g.Main.LogFirstClearEvent(3, 2, 28.5f);
        g.Main.LogShowRewardVideo(false);
        g.Main.LogLevelStartEvent("3", false);
        var path = g.Host.Runtime.Analytics.FilePath!;
        var lines = File.ReadAllLines(path);
        // Four calls leave two lines: the reward video and level start calls, both given false,
        // write nothing. The lines keep call order, so index 0 is the level completion.
        Assert.Equal(2, lines.Length);
        var clear = JsonDocument.Parse(lines[0]).RootElement;
        Assert.Equal("social", clear.GetProperty("service").GetString());
        Assert.Equal(Analytics.LevelAchieved, clear.GetProperty("event").GetString());
        Assert.Equal("1001_2", clear.GetProperty("params").GetProperty("level").GetString());
        // 31.25 has an exact binary form, so the float passed in can be compared as a double
        // without a tolerance.
        Assert.Equal(31.25, clear.GetProperty("params").GetProperty("clear_time").GetDouble());
        Assert.True(clear.GetProperty("params").GetProperty("challenge").GetBoolean());
        Assert.False(clear.GetProperty("params").TryGetProperty("gold", out _));
        var first = JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal("analytics", first.GetProperty("service").GetString());
        Assert.Equal(2, first.GetProperty("params").GetProperty("Version").GetInt32());
    }

    [Fact]
    public void TheFileRotatesBySizeAndKeepsAFewOlderOnes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ghostlane-analytics-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // The folder is not created here, so the log has to make it on its first write.
            var log = new AnalyticsLog { Folder = folder, MaxBytes = 400, KeepFiles = 2 };
            for (var i = 0; i < 40; i++)
                log.Write("social", "e" + i, null, DateTime.UtcNow);
            var files = Directory.GetFiles(folder).Select(Path.GetFileName).Order().ToArray();
            // The whole sorted list is compared, so a \".3\" left behind fails as surely as a
            // missing \".1\". KeepFiles = 2 counts the older files, not the current one.
            Assert.Equal(new[] { AnalyticsLog.FileName, AnalyticsLog.FileName + ".1", AnalyticsLog.FileName + ".2" }, files);
            // A file may pass MaxBytes by less than 200 bytes, which leaves room for the line that
            // crosses the limit.
            Assert.All(Directory.GetFiles(folder), f => Assert.True(new FileInfo(f).Length < 400 + 200));
            // The last of the forty events must be in the file without a suffix, so rotation moves
            // old content away and writing goes on under the plain name.
            Assert.Contains("\"e39\"", File.ReadAllText(Path.Combine(folder, AnalyticsLog.FileName)));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void ADeniedTrackingQuestionStopsTheRecordAndIsRemembered()
    {
        using var g = new AdsGame();
        AppTrackingTransparency.Answer(AuthorizationStatus.denied);
        g.Main.LogShowInterstitialAds();
        // The refusal comes before the first event, so not even an empty file may appear.
        Assert.False(File.Exists(g.Host.Runtime.Analytics.FilePath!));
        Assert.Equal(AuthorizationStatus.denied, AppTrackingTransparency.status);
        AuthorizationStatus? reported = null;
        void Seen(AuthorizationStatus s) => reported = s;
        // The event is static and outlives this game, so the handler is removed in the finally
        // block even if the request throws.
        AppTrackingTransparency.StatusReported += Seen;
        try
        {
            // Asked again, it answers from memory without a question.
            AppTrackingTransparency.RequestAppTrackingAuthorization();
        }
        finally { AppTrackingTransparency.StatusReported -= Seen; }
        // The variable starts as null, so this also proves that a report came at all.
        Assert.Equal(AuthorizationStatus.denied, reported);
        Assert.DoesNotContain(g.Host.Runtime.Logs.Lines, l => l.Text.StartsWith("message: "));
    }

    [Fact]
    public void TheStorePageOpensOncePerInstallation()
    {
        using var g = new AdsGame();
        NativeReviewRequest.RequestReview();
        NativeReviewRequest.RequestReview();
        // Two requests were made, yet exactly one address may be recorded.
        var opened = Assert.Single(g.Host.Runtime.Device.OpenedUrls);
        Assert.EndsWith("?id=" + g.Main.m_PackageId, opened);
    }

    [Fact]
    public void RemoteValuesFromTheFileReplaceTheDefaultsFromTheNextFrame()
    {
        using var g = new AdsGame();
        Assert.Equal(5, RemoteConfig.GetInt("RewardLimitCount"));
        Assert.True(RemoteConfig.GetBool("EnableNewContinueGame"));
        var rc = g.Host.Runtime.RemoteConfig;
        // The settings folder may not exist yet; creating one that does is harmless.
        Directory.CreateDirectory(Path.GetDirectoryName(rc.SourceFile!)!);
        File.WriteAllText(rc.SourceFile!, "{\"RewardLimitCount\": 9, \"EnableNewContinueGame\": false, \"AdsDisableTime\": 99999999999}");
        rc.FetchAndActivate(g.Host.Runtime.Clock.FrameCount);
        // The fetch is given the current frame number, and the old value holds for the rest of
        // that frame: still 5 here, then 9 after one Frame().
        Assert.Equal(5, RemoteConfig.GetInt("RewardLimitCount"));
        g.Host.Frame();
        Assert.Equal(9, RemoteConfig.GetInt("RewardLimitCount"));
        Assert.False(RemoteConfig.GetBool("EnableNewContinueGame"));
        // 99999999999 does not fit in an int, whose maximum is 2147483647; the value is capped
        // there instead of wrapping round.
        Assert.Equal(int.MaxValue, RemoteConfig.GetInt("AdsDisableTime"));
    }
}
