/*
 * Feeds runs to RecordCheck, which returns null for a run it accepts and otherwise the reason for
 * refusing it. Built-in ghosts and fresh driver bot races must pass on their own course and lane;
 * ghosts of other courses and manufactured runs must not. OnLane, Burst and Cut make the fakes as
 * encoded playdata with a matching time. TheFakesAreMadeWell sends harmless versions through the
 * same helpers, so that a refusal can be put down to the altered speed, time or length and not to
 * how the fake was built.
 */
using Ghostlane.Protocol.Replay;
using Ghostlane.Server.Rules;
using Ghostlane.Server.Tests.Support;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Server.Tests;

/// <summary>The record check against the shipped courses: real driving passes on its own course, made-up or borrowed runs do not.</summary>
public sealed class PlausibilityTests
{
    /// <summary>
    /// Null means the run passed. Any text is the reason it was refused, which the tests put in
    /// their failure messages.
    /// </summary>
    static string? Check(int track, int side, int timeMs, string playdata) => RecordCheck.Check(ShippedRuns.Course(track), side, timeMs, playdata);

    [Fact]
    public void EveryShippedCourseHasItsLanesWithTheSummarysLengths()
    {
        foreach (var row in ShippedRuns.Rules.Data.m_Course)
        {
            var s = ShippedRuns.Course(row.id).Summary;
            Assert.NotNull(s?.Lanes);
            for (int lane = 0; lane < 2; lane++)
                Assert.InRange(s!.Lanes!.Length(lane), s.LaneLength[lane] - 0.02f, s.LaneLength[lane] + 0.02f);
        }
    }

    [Fact]
    public void EveryBuiltInGhostPassesOnItsOwnCourseAndLane()
    {
        // All refusals are gathered before asserting, so one failure lists every affected course
        // and lane.
        var refused = ShippedRuns.Ghosts.Select(g => (g, why: Check(g.Track, g.Side, g.TimeMs, g.Playdata))).Where(x => x.why != null).ToList();
        Assert.True(refused.Count == 0, string.Join("\n", refused.Select(x => $"course {x.g.Track} lane {x.g.Side}: {x.why}")));
        // Every course and lane is among them.
        Assert.Equal(ShippedRuns.Rules.Data.m_Course.Length * 2, ShippedRuns.Ghosts.Select(g => (g.Track, g.Side)).Distinct().Count());
    }

    [Fact]
    public void FreshDriverBotRacesOfEveryCourseAndLanePass()
    {
        var book = ProfileBook.Load(ProfileBook.DefaultPath);
        var jobs = ShippedRuns.Rules.Data.m_Course.SelectMany(c => new[] { (Course: c, Lane: 0), (Course: c, Lane: 1) }).ToArray();
        // Each job writes only the slot with its own index, so the parallel loop needs no lock and
        // the messages keep the order of the jobs.
        var results = new string?[jobs.Length];
        Parallel.For(0, jobs.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 2) }, j =>
        {
            var (course, lane) = jobs[j];
            var entry = book.Get(course.scene, lane) ?? throw new InvalidOperationException($"no profile for {course.scene} lane {lane}");
            var run = HeadlessRace.Run(course.scene, lane, entry.Profile, CarStats.For(course.scene));
            if (!run.Finished)
            {
                results[j] = $"the bot did not finish {course.scene} lane {lane}";
                return;
            }
            string playdata = ReplayCodec.EncodeRelayData(run.RecordPosition, run.RecordTime, run.RecordRotation);
            // The cast drops fractions of a millisecond: 83.4567 s is checked as 83456. A null
            // from the check matches no pattern and stays null, which counts as a pass.
            results[j] = Check(course.id, lane, (int)(run.Time * 1000), playdata) is { } why ? $"{course.scene} lane {lane}: {why}" : null;
        });
        Assert.True(results.All(r => r == null), string.Join("\n", results.Where(r => r != null)));
    }

    [Fact]
    public void NoOtherCoursesGhostPassesOnAnyCourse()
    {
        var passed = new List<string>();
        int tried = 0;
        foreach (var row in ShippedRuns.Rules.Data.m_Course)
            foreach (var g in ShippedRuns.Ghosts.Where(g => g.Track != row.id))
            {
                tried++;
                if (Check(row.id, g.Side, g.TimeMs, g.Playdata) == null)
                    passed.Add($"course {g.Track} lane {g.Side} passed as course {row.id}");
            }
        // Guards against passing on empty data: without ghosts or courses the loops would find
        // nothing and the next assertion would hold anyway.
        Assert.True(tried > 1800);
        Assert.True(passed.Count == 0, $"{passed.Count} of {tried}:\n" + string.Join("\n", passed.Take(20)));
    }

    /// <summary>
    /// These strings select the arms of the switch in MadeUpRunsAreSetAsideOnEveryCourse; a name
    /// without an arm throws there.
    /// </summary>
    public static TheoryData<string> FakeKinds() => new() { "constant 1.25x top speed", "constant 1.3x top speed", "burst at 1.25x top speed", "burst at 1.3x top speed", "time 1 s short", "time 1 s long", "cut short" };

    [Theory]
    [MemberData(nameof(FakeKinds))]
    public void MadeUpRunsAreSetAsideOnEveryCourse(string kind)
    {
        foreach (var row in ShippedRuns.Rules.Data.m_Course)
        {
            var course = ShippedRuns.Course(row.id);
            // The player's lane, with the built-in run that comes nearest the course's top speed.
            var real = ShippedRuns.Ghosts.Where(g => g.Track == row.id && g.Side == 1).MaxBy(g => MaxStep(g.Samples))!;
            // The two time fakes leave the playdata untouched and shift only the claimed time by
            // 1000 ms, so the samples and the time no longer agree.
            var (playdata, time) = kind switch
            {
                "constant 1.25x top speed" => OnLane(course, 1, 1.25f * course.MaxSpeed),
                "constant 1.3x top speed" => OnLane(course, 1, 1.3f * course.MaxSpeed),
                "burst at 1.25x top speed" => Burst(real.Samples, 1.25f * course.MaxSpeed),
                "burst at 1.3x top speed" => Burst(real.Samples, 1.3f * course.MaxSpeed),
                "time 1 s short" => (real.Playdata, real.TimeMs - 1000),
                "time 1 s long" => (real.Playdata, real.TimeMs + 1000),
                "cut short" => Cut(real.Samples, 0.8f),
                _ => throw new ArgumentException(kind),
            };
            Assert.True(Check(row.id, 1, time, playdata) != null, $"{kind} passed on course {row.id}");
        }
    }

    [Fact]
    public void TheFakesAreMadeWell()
    {
        // A fake that fails for a reason of its own making would prove nothing: at the real run's own pace each one passes.
        foreach (var row in ShippedRuns.Rules.Data.m_Course)
        {
            var course = ShippedRuns.Course(row.id);
            var real = ShippedRuns.Ghosts.Where(g => g.Track == row.id && g.Side == 1).MaxBy(g => MaxStep(g.Samples))!;
            // The same construction as the constant-speed fakes, but below the top speed, so only
            // the speed sets them apart.
            var slow = OnLane(course, 1, 0.9f * course.MaxSpeed);
            Assert.Equal((row.id, "slow", (string?)null), (row.id, "slow", Check(row.id, 1, slow.TimeMs, slow.Playdata)));
            // The largest step covers 0.1 s, so ten times it is the run's own top speed. Burst
            // then works out a factor of about 1 and replays the run at its real pace.
            var same = Burst(real.Samples, MaxStep(real.Samples) * 10f);
            Assert.Equal((row.id, "same", (string?)null), (row.id, "same", Check(row.id, 1, same.TimeMs, same.Playdata)));
            // A part of 1 keeps all the samples and only adds the closing one.
            var whole = Cut(real.Samples, 1f);
            Assert.Equal((row.id, "whole", (string?)null), (row.id, "whole", Check(row.id, 1, whole.TimeMs, whole.Playdata)));
        }
    }

    /// <summary>
    /// Returns the largest distance gained between neighbouring samples, not a speed; with fewer
    /// than two samples it is 0.
    /// </summary>
    static float MaxStep(ReplaySamples s)
    {
        float m = 0;
        for (int k = 1; k < s.Count; k++)
            m = Math.Max(m, s.position[k] - s.position[k - 1]);
        return m;
    }

    /// <summary>A run at constant speed from the lane's start over the race distance, its body always along the lane.</summary>
    static (string Playdata, int TimeMs) OnLane(CourseRules course, int side, float speed)
    {
        var s = course.Summary!;
        // The race distance is measured on lane 0 for both lanes, so the other lane's start is
        // moved by the difference in length over all laps. With lanes of 200 and 210 and two laps,
        // side 1 starts 20 further on; for side 0 the term is zero.
        float start = s.StartPosition[side] + (s.LaneLength[side] - s.LaneLength[0]) * course.Laps;
        float time = course.Laps * s.LaneLength[0] / speed;
        var t = new List<float>();
        var p = new List<float>();
        var r = new List<float>();
        // Times are computed from k instead of being added up, so rounding does not build up over
        // a long run.
        for (int k = 0; k * 0.1f <= time; k++)
        {
            t.Add(k * 0.1f);
            p.Add(start + speed * k * 0.1f);
            r.Add(s.Lanes!.HeadingAt(side, p[^1]));
        }
        // The last sample sits at the exact finishing time, between two tenths as a rule: a run of
        // 4.05 s has samples up to 4.0 and then this one.
        t.Add(time);
        p.Add(start + speed * time);
        r.Add(s.Lanes!.HeadingAt(side, p[^1]));
        return (ReplayCodec.EncodeRelayData(p.ToArray(), t.ToArray(), r.ToArray()), (int)(time * 1000));
    }

    /// <summary>The real run played back faster for one second around its fastest step, so that step reaches <paramref name="speed"/>.</summary>
    static (string Playdata, int TimeMs) Burst(ReplaySamples real, float speed)
    {
        int fastest = Enumerable.Range(1, real.Count - 1).MaxBy(k => real.position[k] - real.position[k - 1]);
        // The ratio of the wanted step to the real one. If the fastest step covers 12 and the
        // speed is 150, the step should cover 15, so the factor is 1.25.
        float factor = speed * 0.1f / (real.position[fastest] - real.position[fastest - 1]);
        // The window holds 1.1 s of the real run, from six samples before the end of the fastest
        // step to five after it.
        float from = (fastest - 6) * 0.1f, to = (fastest + 5) * 0.1f;
        var t = new List<float>();
        var p = new List<float>();
        var r = new List<float>();
        float end = real.time[^1];
        // Position in the real run's time, while k * 0.1 is the time in the fake. The two drift
        // apart only inside the window.
        float at = 0;
        // A hair of slack, so float steps do not lose the real run's last sample.
        for (int k = 0; at <= end + 0.001f; k++)
        {
            float index = ReplayCodec.SampleTime(real.time, at);
            t.Add(k * 0.1f);
            p.Add(ReplayCodec.SampleValue(real.position, index));
            r.Add(ReplayCodec.SampleValue(real.rotation, index));
            // With a factor of 1.25 each 0.1 s of the fake uses up 0.125 s of the real run, so the
            // distance per sample grows by the same factor.
            at += at >= from && at < to ? 0.1f * factor : 0.1f;
        }
        t.Add(t[^1] + 0.05f);
        p.Add(real.position[^1]);
        r.Add(real.rotation[^1]);
        // After the closing sample, t.Count - 2 is the index of the last regular one. With 42
        // samples that is 40, at 4.0 s, and the time becomes 4050 ms, level with the closing
        // sample.
        return (ReplayCodec.EncodeRelayData(p.ToArray(), t.ToArray(), r.ToArray()), (t.Count - 2) * 100 + 50);
    }

    /// <summary>The first part of the real run, with the time its samples fit.</summary>
    static (string Playdata, int TimeMs) Cut(ReplaySamples real, float part)
    {
        // Rounded down: 0.8 of 101 samples keeps 80. At least one must remain, since the closing
        // sample is built from the last one kept.
        int n = (int)(real.Count * part);
        var t = real.time[..n].Append(real.time[n - 1] + 0.05f).ToArray();
        var p = real.position[..n].Append(real.position[n - 1]).ToArray();
        var r = real.rotation[..n].Append(real.rotation[n - 1]).ToArray();
        // Matches the closing sample, half a step after the last kept one: 80 samples end at 7.9
        // s, which gives 7950 ms. The run is therefore consistent in itself and only too short.
        return (ReplayCodec.EncodeRelayData(p, t, r), (n - 1) * 100 + 50);
    }
}
