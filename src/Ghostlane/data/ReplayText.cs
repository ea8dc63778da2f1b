using Ghostlane.Platform;
using Ghostlane.Protocol.Replay;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Data;

/// <summary>Playdata on the game side: malformed replays become "no replay" with a log line, never an exception in the race.</summary>
public static class ReplayText
{
    /// <summary>The samples of <paramref name="replay"/>, or none (logged) when it has no usable playdata.</summary>
    public static ReplaySamples? Decode(ReplayData? replay)
    {
        if (replay == null)
            return null;
        if (ReplayCodec.TryDecodePlaydata(replay.playdata, out var samples, out string error))
            return samples;
        Log.Warn($"Replay of \"{replay.nickname}\" (car {replay.carid}) is not usable: {error}; racing without a ghost");
        return null;
    }
}
