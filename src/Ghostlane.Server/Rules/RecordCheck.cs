using Ghostlane.Protocol.Replay;

namespace Ghostlane.Server.Rules;

/// <summary>Checks a submitted record against its own replay before it may enter rankings, statistics and ghost choice.</summary>
public static class RecordCheck
{
    /// <summary>Slack on the claimed time against the replay's last sample, in seconds.</summary>
    public const float TimeMargin = 0.05f;

    /// <summary>Head-room on the fastest car's speed: contact and the sub-step rounding give a little more.</summary>
    public const float SpeedMargin = 1.3f;

    /// <summary>Null when the record is plausible, else the reason (for the server's log only).</summary>
    public static string? Check(CourseRules course, int side, int timeMs, string playdata)
    {
        if (timeMs <= 0)
            return "time is not positive";
        if (!ReplayCodec.TryDecodePlaydata(playdata, out var run, out var error))
            return error;
        float claimed = timeMs / 1000f;
        int n = run.Count;
        float interval = ReplayCodec.SampleInterval;
        // Samples are taken every 0.1 s while driving, the last one no later than the finish.
        float earliest = (n - 1) * interval - TimeMargin;
        float latest = n * interval + interval + TimeMargin;
        if (claimed < earliest || claimed > latest)
            return $"time {claimed:0.000}s does not match {n} samples";
        if (course.Row.timeout > 0 && claimed > course.Row.timeout + TimeMargin)
            return $"time {claimed:0.000}s is over the limit {course.Row.timeout}s";

        float maxStep = course.MaxSpeed * SpeedMargin * interval + 0.5f;
        for (int k = 1; k < n; k++)
        {
            float step = run.position[k] - run.position[k - 1];
            if (step > maxStep)
                return $"step {k} covers {step:0.0} > {maxStep:0.0}";
        }

        var summary = course.Summary;
        if (summary != null && course.Laps > 0)
        {
            int lane = side == 0 ? 0 : 1;
            // Both lanes race the same distance, lane 0's laps: a lane of another length starts offset by the
            // difference over all laps, as the car's own start does.
            float start = summary.StartPosition[lane] + (summary.LaneLength[lane] - summary.LaneLength[0]) * course.Laps;
            // The ghost code forgives one odd first sample, so the start is checked on the first two.
            float startSlack = maxStep + 5f;
            if (Math.Abs(run.position[0] - start) > startSlack && Math.Abs(run.position[1] - start) > startSlack)
                return $"run starts at {run.position[0]:0.0}, lane start is {start:0.0}";
            float needed = course.Laps * summary.LaneLength[0];
            float covered = run.position[n - 1] - start;
            // The last sample may lie up to two intervals before the line.
            if (covered < needed - 2f * maxStep - 1f)
                return $"run covers {covered:0.0} of {needed:0.0}";
        }
        return null;
    }
}
