namespace Ghostlane.Tools.DriverBot;

/// <summary>
/// Finds a fast lever profile for a course lane by repeated headless races: first it backs the lever off before each
/// place where the car left the rail until a whole race finishes, then it tries random local changes and keeps
/// those that finish faster. Deterministic for a seed.
/// </summary>
public sealed class Driver
{
    /// <summary>Lane length each lever value holds for.</summary>
    public const float SegmentLength = 10f;

    /// <summary>Share of lever the final profile gives up against the fastest one found.</summary>
    public const float SafetyMargin = 0.02f;

    private readonly string m_Course;
    private readonly int m_Lane;
    private readonly CarStats m_Stats;
    private readonly Random m_Random;

    public Driver(string course, int lane, CarStats? stats = null, int seed = 1)
    {
        m_Course = course;
        m_Lane = lane;
        m_Stats = stats ?? CarStats.For(course);
        m_Random = new Random(seed);
        Info = CourseInfo.Read(course);
    }

    public CourseInfo Info { get; }

    /// <summary>Told of every race the search runs (for tracing a search that gets nowhere).</summary>
    public Action<RaceRun>? OnRace { get; set; }

    /// <summary>Races run so far.</summary>
    public int Races { get; private set; }

    /// <summary>The best profile found within <paramref name="budget"/> races, with its run; null run when nothing finished.</summary>
    public (LeverProfile Profile, RaceRun? Run) Optimize(int budget = 160)
    {
        float length = Info.LaneLength[m_Lane];
        LeverProfile profile = LeverProfile.Flat(length, SegmentLength, 1f);
        RaceRun? best = null;

        // Safe first: each departure lowers the lever over the stretch that leads into it.
        while (Races < budget)
        {
            RaceRun run = Race(profile);
            if (run.Finished) { best = run; break; }
            if (run.ResultType != 2) break;
            BackOff(profile, run.LapDistance, length);
        }
        if (best is null) return (profile, null);

        // Then faster: local raises and lowers, kept only when the whole race still finishes and gains time.
        while (Races < budget)
        {
            LeverProfile trial = profile.Clone();
            int n = trial.Levers.Length;
            int at = m_Random.Next(n);
            int span = 1 + m_Random.Next(8);
            float delta = (m_Random.NextDouble() < 0.7 ? 1f : -1f) * (0.03f + (float)m_Random.NextDouble() * 0.12f);
            for (int k = 0; k < span; k++)
            {
                int i = (at + k) % n;
                trial.Levers[i] = Math.Clamp(trial.Levers[i] + delta, 0f, 1f);
            }
            RaceRun run = Race(trial);
            if (run.Finished && run.Time < best.Time - 1e-4f)
            {
                best = run;
                profile = trial;
            }
        }

        // A profile found at the very edge of the grip would leave the rail on the smallest change; give back a
        // little speed everywhere when that still finishes.
        LeverProfile safe = profile.Scaled(1f - SafetyMargin);
        RaceRun safeRun = Race(safe);
        return safeRun.Finished ? (safe, safeRun) : (profile, best);
    }

    /// <summary>
    /// A driver of lower skill: the best profile with every lever held back a little, and some unevenness drawn
    /// from the seed. Skill 1 is the profile itself.
    /// </summary>
    public static LeverProfile ForSkill(LeverProfile best, float skill, int seed)
    {
        skill = Math.Clamp(skill, 0f, 1f);
        var random = new Random(seed);
        var levers = new float[best.Levers.Length];
        float hold = 0.72f + 0.28f * skill;
        for (int i = 0; i < levers.Length; i++)
        {
            float wobble = (1f - skill) * 0.08f * ((float)random.NextDouble() * 2f - 1f);
            levers[i] = Math.Clamp(best.Levers[i] * (hold + wobble), 0f, best.Levers[i]);
        }
        return new LeverProfile(best.SegmentLength, levers);
    }

    private RaceRun Race(LeverProfile profile)
    {
        Races++;
        RaceRun run = HeadlessRace.Run(m_Course, m_Lane, profile, m_Stats, seed: 0);
        OnRace?.Invoke(run);
        return run;
    }

    private static void BackOff(LeverProfile profile, float lapDistance, float length)
    {
        // Speed falls at about 50 units per second of braking, so the lever has to drop well before the bend.
        const float before = 120f, after = 10f;
        int n = profile.Levers.Length;
        for (float d = lapDistance - before; d <= lapDistance + after; d += profile.SegmentLength)
        {
            float w = d <= lapDistance ? 1f - (lapDistance - d) / before * 0.5f : 1f;
            float wrapped = ((d % length) + length) % length;
            int i = profile.SegmentAt(wrapped);
            profile.Levers[i] = Math.Max(0.05f, profile.Levers[i] - 0.08f * w);
        }
        _ = n;
    }
}
