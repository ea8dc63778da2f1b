using System.Text.Json;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Tables;
using Ghostlane.Server.Rules;

namespace Ghostlane.Server.Tests.Support;

/// <summary>The game's own design data, course scenes and built-in ghosts (the driver bot's runs), as shipped beside the tests.</summary>
public static class ShippedRuns
{
    public sealed record Ghost(int Track, int Side, int CarId, string Playdata, ReplaySamples Samples)
    {
        /// <summary>A race time that fits the samples, as the game reports it: the last sample is taken up to 0.1 s before the line.</summary>
        public int TimeMs => (Samples.Count - 1) * 100 + 50;
    }

    public static string DataFolder => Path.Combine(AppContext.BaseDirectory, "data");

    static readonly Lazy<GameRules> s_Rules = new(() => new GameRules(
        GameDataJson.Read(File.ReadAllText(Path.Combine(DataFolder, "GameData.json"))),
        CourseSummaryReader.ReadFolder(Path.Combine(DataFolder, "scenes"))));

    static readonly Lazy<Ghost[]> s_Ghosts = new(() =>
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(DataFolder, "StoredReplayData.json")));
        return doc.RootElement.GetProperty("replayData").EnumerateArray().Select(e =>
        {
            string pd = e.GetProperty("playdata").GetString()!;
            Assert.True(ReplayCodec.TryDecodePlaydata(pd, out var samples, out var error), error);
            return new Ghost(e.GetProperty("track").GetInt32(), e.GetProperty("side").GetInt32(), e.GetProperty("carid").GetInt32(), pd, samples);
        }).ToArray();
    });

    public static GameRules Rules => s_Rules.Value;

    public static IReadOnlyList<Ghost> Ghosts => s_Ghosts.Value;

    public static CourseRules Course(int track) => Rules.CourseByServerId(track) ?? throw new ArgumentException($"no course {track}");
}
