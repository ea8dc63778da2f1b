using System.Text.Encodings.Web;
using System.Text.Json;
using Ghostlane.Platform;

namespace Ghostlane.Data;

/// <summary>The built-in replay set: recorded runs per course, lane and version, drawn from when the server has no ghost.</summary>
public sealed class StoredReplayData
{
    /// <summary>Path of the asset under the shipped data folder.</summary>
    public const string AssetPath = "StoredReplayData.json";

    /// <summary>One built-in run.</summary>
    public sealed class ReplayData
    {
        /// <summary>Server track id of the course (the stage index with 2 and 12 exchanged).</summary>
        public int track;
        /// <summary>Lane the run was driven on.</summary>
        public int side;
        public string playdata = "";
        public int carid;
        public string nickname = "";
        /// <summary>Course version the run was recorded for.</summary>
        public int version;
    }

    public ReplayData[] replayData = [];

    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The set in <paramref name="json"/>; throws <see cref="JsonException"/> when it is not one.</summary>
    public static StoredReplayData Read(string json)
    {
        var set = JsonSerializer.Deserialize<StoredReplayData>(json, Options) ?? new StoredReplayData();
        set.replayData = (set.replayData ?? []).Where(r => r != null).ToArray();
        return set;
    }

    /// <summary>The set as indented JSON ending in a newline.</summary>
    public string Write() => JsonSerializer.Serialize(this, Options) + "\n";

    /// <summary>The shipped set; an empty one (with a log line) when it is missing or unreadable, so races run without ghosts.</summary>
    public static StoredReplayData LoadShipped()
    {
        string? json = ShippedData.ReadText(AssetPath);
        if (json == null)
        {
            Log.Warn($"Built-in replays: {AssetPath} not found; offline races have no ghost");
            return new StoredReplayData();
        }
        try
        {
            return Read(json);
        }
        catch (JsonException e)
        {
            Log.Warn($"Built-in replays: {AssetPath} cannot be read ({e.Message}); offline races have no ghost");
            return new StoredReplayData();
        }
    }

    /// <summary>A ghost drawn uniformly from the entries of (track, side, version), or none.</summary>
    public Protocol.Wire.ReplayData? GetReplayData(int track, int side, int version, Func<int, int> pick)
    {
        var matches = replayData.Where(r => r.track == track && r.side == side && r.version == version).ToList();
        if (matches.Count == 0)
            return null;
        var r = matches[pick(matches.Count)];
        return new Protocol.Wire.ReplayData { playdata = r.playdata, nickname = r.nickname, carid = r.carid };
    }
}
