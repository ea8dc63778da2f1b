/*
 * Checks when the statistics routines ask the server and when they make do with the copy in local
 * storage, and how a nickname change depends on being online. Each test scripts the reply,
 * prepares preferences or cache entries, runs the routine and counts the posts. Car statistics are
 * governed by a version flag passed in, record statistics by the time of the last request together
 * with the presence of a cached copy.
 */
using System.Globalization;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Wire;
using Ghostlane.Race;

namespace Ghostlane.Tests.Net;

public class StatisticsCacheTests
{
    /// <summary>
    /// The speed of 77 differs from the 55 put in the cache below, so the speed of car 6 tells
    /// which source was applied.
    /// </summary>
    static readonly string StatReply = WireJson.Write(new Envelope { carstat = [new CarStat { id = 6, Speed = 77 }] });

    [Theory]
    [InlineData(false, false, false)]  // same version, no cache: nothing to apply, nothing asked
    [InlineData(false, true, false)]   // same version: the cache is applied, no request
    [InlineData(true, true, true)]     // a new version: fetched and cached again
    public void CarStatisticsAreFetchedOnlyWhenTheServersVersionChanged(bool update, bool cached, bool expectRequest)
    {
        var t = new ScriptedTransport(StatReply);
        Http.Transport = t;
        using var g = new NetGame("dev-stat", "http://127.0.0.1:9/base");
        if (cached)
            LocalStorage.SaveData(System.Text.Encoding.UTF8.GetBytes(WireJson.Write(new Envelope { carstat = [new CarStat { id = 6, Speed = 55 }] })), GameMain.StatCacheName);
        // The second argument is the version that ends up in "statver" once the fetch has
        // succeeded.
        g.Run(g.Main.OnStat(update, 99));
        Assert.Equal(expectRequest ? 1 : 0, t.Sent.Count);
        var car = TableManager.Instance.GetCar(6)!;
        if (expectRequest)
        {
            Assert.Equal(77, car.speed);
            Assert.Equal(99, LocalPrefs.GetInt("statver", 0));
            // The cache holds the reply text exactly as received.
            Assert.Equal(StatReply, System.Text.Encoding.UTF8.GetString(LocalStorage.LoadData(GameMain.StatCacheName)!));
        }
        else if (cached)
            Assert.Equal(55, car.speed);
    }

    [Theory]
    [InlineData(false, 0, true)]    // no cached copy: asked whatever the stored time says
    [InlineData(true, 23, false)]   // cached copy 23 hours old: no request
    [InlineData(true, 25, true)]    // 25 hours old: a request, and the time is renewed
    public void RecordStatisticsAreFetchedAtMostOnceADayWhileACopyIsCached(bool cached, int hoursAgo, bool expectRequest)
    {
        var t = new ScriptedTransport(WireJson.Write(new Envelope { recordstat = [] }));
        Http.Transport = t;
        using var g = new NetGame("dev-rstat", "http://127.0.0.1:9/base");
        var now = Clock.Now;
        // Written with the format and culture used to parse it back below, so the machine's
        // regional settings play no part.
        LocalPrefs.SetString("recordstat_requesttime", now.AddHours(-hoursAgo).ToString(GameMain.RequestTimeFormat, CultureInfo.InvariantCulture));
        if (cached)
            LocalStorage.SaveData("{}"u8.ToArray(), GameMain.RecordStatCacheName);
        g.Run(g.Main.OnRecordStat());
        Assert.Equal(expectRequest ? 1 : 0, t.Sent.Count);
        var stored = DateTime.ParseExact(LocalPrefs.GetString("recordstat_requesttime", ""), GameMain.RequestTimeFormat, CultureInfo.InvariantCulture);
        // A request renews the stored time, leaving it under an hour old; without one, the
        // 23-hour-old time stays as it was.
        Assert.Equal(expectRequest, (Clock.Now - stored).TotalHours < 1);
    }

    [Fact]
    public void AFailedFetchKeepsTheCacheAndTheStoredVersion()
    {
        // The empty body stands for a failed transfer: both routines do ask, but neither may store
        // anything.
        var t = new ScriptedTransport("");
        Http.Transport = t;
        using var g = new NetGame("dev-fail", "http://127.0.0.1:9/base");
        LocalPrefs.SetInt("statver", 5);
        g.Run(g.Main.OnStat(true, 6));
        g.Run(g.Main.OnRecordStat());
        Assert.Equal(2, t.Sent.Count);
        Assert.Equal(5, LocalPrefs.GetInt("statver", 0));
        Assert.Null(LocalStorage.LoadData(GameMain.StatCacheName));
        // With neither a time nor a copy stored, the next OnRecordStat asks again instead of
        // waiting out the day.
        Assert.Equal("", LocalPrefs.GetString("recordstat_requesttime", ""));
    }

    [Fact]
    public void ANameChangedOfflineStaysInMemoryAndIsNotSent()
    {
        var t = new ScriptedTransport("{}");
        Http.Transport = t;
        using var g = new NetGame("dev-nick", "http://127.0.0.1:9/base");
        LocalPrefs.SetString("nickname", "Old");
        // No login has run, so the new name changes only the one in memory; the preference keeps
        // "Old" and nothing is posted.
        g.Run(g.Main.UpdateNickname("New"));
        Assert.Equal(("New", "Old", 0), (g.Main.m_Nickname, LocalPrefs.GetString("nickname", ""), t.Sent.Count));
        // An account id is enough to make the next change go out and be stored.
        g.Main.m_AccountId = 3;
        g.Run(g.Main.UpdateNickname("Newer"));
        // The account field is sent empty; the owner id says whose name changes.
        Assert.Equal(["account=", "owner=3", "nickname=Newer"], t.Sent.Single().Fields.Select(f => f.Key + "=" + f.Value));
        Assert.Equal(("Newer", 1), (LocalPrefs.GetString("nickname", ""), LocalPrefs.GetInt("updatenickname", 0)));
    }
}
