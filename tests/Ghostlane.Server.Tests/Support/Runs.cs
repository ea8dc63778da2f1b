using Ghostlane.Protocol.Replay;

namespace Ghostlane.Server.Tests.Support;

/// <summary>Recorded runs for record submissions, made the way the game records them.</summary>
public static class Runs
{
    /// <summary>A run at constant speed from the lane's start over the test course's race distance; returns the playdata and the race time in ms.</summary>
    public static (string Playdata, int TimeMs) Constant(int side, float speed, float distanceFactor = 1f, float startShift = 0f)
    {
        var s = TestTables.Summary;
        // As the game's car starts: the lane's start line offset by the lanes' length difference over all laps.
        float start = s.StartPosition[side] + (s.LaneLength[side] - s.LaneLength[0]) * s.Laps + startShift;
        float distance = s.Laps * s.LaneLength[0] * distanceFactor;
        float time = distance / speed;
        var t = new List<float>();
        var p = new List<float>();
        var r = new List<float>();
        for (float at = 0; at <= time; at += 0.1f)
        {
            t.Add(at);
            p.Add(start + speed * at);
            r.Add(0);
        }
        return (ReplayCodec.EncodeRelayData(p.ToArray(), t.ToArray(), r.ToArray()), (int)(time * 1000));
    }

    /// <summary>A run with one sample jump far beyond any car's speed.</summary>
    public static (string Playdata, int TimeMs) WithTeleport(int side)
    {
        var (_, time) = Constant(side, 100f);
        var s = TestTables.Summary;
        float start = s.StartPosition[side] + (s.LaneLength[side] - s.LaneLength[0]) * s.Laps;
        var t = new List<float>();
        var p = new List<float>();
        for (float at = 0; at <= time / 1000f; at += 0.1f)
        {
            t.Add(at);
            // Half the race standing still, then the rest in one step.
            p.Add(at < time / 2000f ? start : start + s.Laps * s.LaneLength[0] * at / (time / 1000f));
        }
        return (ReplayCodec.EncodeRelayData(p.ToArray(), t.ToArray(), new float[t.Count]), time);
    }
}
