using Ghostlane.Protocol.Replay;

namespace Ghostlane.Server.Rules;

/// <summary>Checks a submitted record against its own replay before it may enter rankings, statistics and ghost choice.</summary>
public static class RecordCheck
{
    /// <summary>Slack on the claimed time against the replay's last sample, in seconds.</summary>
    public const float TimeMargin = 0.05f;

    /// <summary>
    /// Head-room on the fastest car's top speed for one sample step. A car never goes faster than its top speed, and the
    /// steps are taken at exact 0.1 s of race time; the shipped bot runs reach 1.0001 of their car's top speed (the
    /// 1/256 rounding of the steps), so 2 % is slack enough.
    /// </summary>
    public const float SpeedSlack = 0.02f;

    /// <summary>
    /// How far the body's yaw may turn from the lane's direction, averaged over <see cref="LaneWindow"/> samples either
    /// side. In bends the body swings out by up to 90° at single samples, but within a 1.7 s window real runs stay
    /// under 37° of their own lane (all shipped bot runs) while every other course's runs leave it by 55° or more.
    /// </summary>
    public const float LaneToleranceDegrees = 45f;

    /// <summary>Samples either side of each sample in the lane check.</summary>
    public const int LaneWindow = 8;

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
        int minimum = course.MinimumTimeMs();
        if (timeMs < minimum)
            return $"time {timeMs} ms is under the {minimum} ms the fastest car needs";

        // Two 1/256 steps of rounding on top of the slack.
        float maxStep = course.MaxSpeed * (1f + SpeedSlack) * interval + 2f / 256f;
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
            if (summary.Lanes != null && OffLane(run, summary.Lanes, lane) is { } off)
                return off;
        }
        return null;
    }

    /// <summary>
    /// Null when the body's yaw follows this course's lane all the way (a circular mean over a window of samples, since
    /// the body swings about the rail in bends), else where it does not: the run was driven somewhere else.
    /// </summary>
    static string? OffLane(ReplaySamples run, CourseLanes lanes, int lane)
    {
        int n = run.Count;
        var cos = new float[n + 1];
        var sin = new float[n + 1];
        for (int k = 0; k < n; k++)
        {
            float d = run.rotation[k] - lanes.HeadingAt(lane, run.position[k]);
            cos[k + 1] = cos[k] + MathF.Cos(d);
            sin[k + 1] = sin[k] + MathF.Sin(d);
        }
        float limit = LaneToleranceDegrees * MathF.PI / 180f;
        for (int k = 0; k < n; k++)
        {
            int a = Math.Max(0, k - LaneWindow), b = Math.Min(n, k + LaneWindow + 1);
            float off = MathF.Abs(MathF.Atan2(sin[b] - sin[a], cos[b] - cos[a]));
            if (off > limit)
                return $"sample {k} at {run.position[k]:0.0} turns {off * 180f / MathF.PI:0}° from the lane";
        }
        return null;
    }
}
