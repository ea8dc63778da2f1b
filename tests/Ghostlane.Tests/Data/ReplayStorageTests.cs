/*
 * Covers the way from stored bytes to a playable ghost: LocalStorage keeps named files,
 * StoredReplayData picks one entry for a track, side and version, and ReplayText turns its
 * playdata into samples. Bad names, missing entries and broken playdata all end in null instead of
 * an exception. The file and log tests look into the HeadlessHost that is created for each test,
 * while the selection tests work on a small set built in memory.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Tests.Data;

public sealed class ReplayStorageTests : IDisposable
{
    readonly HeadlessHost m_Host = new();

    public void Dispose()
    {
        m_Host.Dispose();
        GameRuntime.Current = null;
    }

    [Fact]
    public void FilesLiveInThePersistentFolderAndAMissingOneIsNone()
    {
        Assert.Null(LocalStorage.LoadData("stat00"));
        LocalStorage.SaveData("{\"a\":1}"u8.ToArray(), "stat00");
        Assert.Equal("{\"a\":1}"u8.ToArray(), LocalStorage.LoadData("stat00"));
        Assert.True(File.Exists(Path.Combine(m_Host.DataRoot, "data", "stat00.bin")));
        // Saving no bytes must leave an empty file, not remove it: an empty array and null mean
        // different things to the caller.
        LocalStorage.SaveData([], "stat00");
        Assert.Equal([], LocalStorage.LoadData("stat00"));
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("a/b")]
    [InlineData("")]
    public void NamesThatLeaveTheFolderAreRefused(string name)
    {
        // A refused name does not throw on saving; the write is simply not done.
        LocalStorage.SaveData([1], name);
        Assert.Null(LocalStorage.LoadData(name));
        // From the data folder, "../escape" would land directly in the root, so that is where the
        // test looks.
        Assert.False(File.Exists(Path.Combine(m_Host.DataRoot, "escape.bin")));
    }

    /// <summary>
    /// The first three entries match track 12, side 0, version 1. Each of the last two differs from
    /// them in one key only, so ignoring the side or the track would let a wrong entry through.
    /// </summary>
    static StoredReplayData Set() => new()
    {
        replayData =
        [
            new() { track = 12, side = 0, version = 1, nickname = "a", carid = 1, playdata = "x" },
            new() { track = 12, side = 0, version = 1, nickname = "b", carid = 2, playdata = "y" },
            new() { track = 12, side = 0, version = 1, nickname = "c", carid = 3, playdata = "z" },
            new() { track = 12, side = 1, version = 1, nickname = "other lane" },
            new() { track = 2, side = 0, version = 1, nickname = "other track" },
        ],
    };

    [Fact]
    public void EveryMatchingEntryIsDrawnAboutEquallyOften()
    {
        var set = Set();
        // The caller supplies the random source as a function from a count to an index, so a fixed
        // seed makes the draws repeatable.
        var rng = new Random(3);
        var counts = new Dictionary<string, int>();
        for (int i = 0; i < 3000; i++)
        {
            var r = set.GetReplayData(12, 0, 1, n => rng.Next(n))!;
            counts[r.nickname] = counts.GetValueOrDefault(r.nickname) + 1;
        }
        // Comparing the whole key set also proves that neither of the non-matching entries was
        // ever drawn.
        Assert.Equal(["a", "b", "c"], counts.Keys.Order());
        // 3000 draws over three entries average 1000 each; 150 either way is nearly six standard
        // deviations.
        Assert.All(counts.Values, c => Assert.InRange(c, 850, 1150));
        // The index counts from zero among the matching entries, so 1 selects "b".
        var one = set.GetReplayData(12, 0, 1, _ => 1)!;
        Assert.Equal(("y", 2, "b"), (one.playdata, one.carid, one.nickname));
    }

    /// <summary>
    /// Each case has one key that finds nothing: version 2 of track 12, a track 3 that is not in
    /// the set, and side 1 of track 2, which has only side 0.
    /// </summary>
    [Theory]
    [InlineData(12, 0, 2)]
    [InlineData(3, 0, 1)]
    [InlineData(2, 1, 1)]
    public void NoMatchingEntryIsNone(int track, int side, int version) =>
        Assert.Null(Set().GetReplayData(track, side, version, _ => 0));

    [Fact]
    public void SetSurvivesItsJsonForm()
    {
        var back = StoredReplayData.Read(Set().Write());
        // Tuples compare by value, so this checks the fields and the order of the entries and not
        // object identity.
        Assert.Equal(Set().replayData.Select(r => (r.track, r.side, r.version, r.nickname, r.carid, r.playdata)),
            back.replayData.Select(r => (r.track, r.side, r.version, r.nickname, r.carid, r.playdata)));
    }

    [Fact]
    public void MalformedReplayIsNoReplayWithALogLine()
    {
        Assert.Null(ReplayText.Decode(new ReplayData { playdata = "%%%", nickname = "n" }));
        // Null alone would hide the cause from whoever looks into it, so the log line must carry
        // the codec's reason too.
        Assert.Contains(m_Host.Runtime.Logs.Lines, l => l.Text.Contains("not usable") && l.Text.Contains("not Base64"));
        string good = ReplayCodec.EncodeRelayData([0f, 5f], [0f, 1f], [0f, 0f]);
        Assert.Equal(10, ReplayText.Decode(new ReplayData { playdata = good })!.Count);
    }
}
