/*
 * Takes in race results and serves the statistics, ghosts and rankings built on them. Submitted
 * records are tested against the course rules, and a doubtful one goes to the suspect store while
 * the sender gets the usual empty reply. Stage clears are not set aside but bounded: stars and
 * fever gold are cut to what the time allows before the store pays. The blended rank statistics
 * are cached in m_RecordStats, which a saved course record clears and the star check reads as it
 * finds it.
 */
using Ghostlane.Protocol.Wire;
using Ghostlane.Server.Rules;
using Microsoft.Extensions.Logging;

namespace Ghostlane.Server.Service;

public sealed partial class GameService
{
    /// <summary>
    /// One hour, the upper bound for submitted times; three such stage times still add up within an
    /// int.
    /// </summary>
    const int MaxRaceMs = 3_600_000;
    /// <summary>
    /// Null until first computed and again after a saved course record; replaced as a whole, never
    /// changed in place.
    /// </summary>
    RecordStat[]? m_RecordStats;
    long m_EarlyClears;
    /// <summary>
    /// Store time of the cached statistics in milliseconds. It goes through Interlocked because a
    /// plain 64-bit access can tear on a 32-bit runtime.
    /// </summary>
    long m_RecordStatsAt;

    Task<Envelope> StatAsync(Call call)
        => Task.FromResult(new Envelope { carstat = m_Rules.CarStats(), coursestat = m_Rules.CourseStats() });

    async Task<Envelope> RecordStatAllAsync(Call call) => new() { recordstat = await RecordStatsAsync() };

    /// <summary>Mean and deviation per rank row: the table's figures weighted as a number of players, blended with the stored best times.</summary>
    async Task<RecordStat[]> RecordStatsAsync()
    {
        long now = m_Store.NowMs;
        // A local copy, so that another request setting the field to null between the test and the
        // return does no harm.
        var cached = m_RecordStats;
        if (cached != null && now - Interlocked.Read(ref m_RecordStatsAt) < 60_000)
            return cached;
        var best = await m_Store.BestTimesAsync();
        // At least 1, so n below is never zero and a row without any player times still returns
        // its seed figures.
        double k = Math.Max(1, m_Options.RankSeedWeight);
        var result = new List<RecordStat>();
        foreach (var seed in m_Rules.Data.m_RankStat)
        {
            // The seed counts as k players; their sum of squares follows from variance plus
            // squared mean. With k 10, mean 60000, stdev 2000 and one player at 49000, n is 11,
            // the mean 59000 and the deviation about 3693. Squares are taken in double because
            // 60000 squared already exceeds an int.
            double n = k, sum = k * seed.mean, sumSq = k * ((double)seed.stdev * seed.stdev + (double)seed.mean * seed.mean);
            foreach (var (track, version, time) in best)
            {
                // Row version 0 gathers the times of all versions below 10, as RankSeed does; any
                // other row takes its exact version only.
                if (track != seed.track || (seed.version == 0 ? version >= 10 : version != seed.version))
                    continue;
                n++;
                sum += time;
                sumSq += (double)time * time;
            }
            double mean = sum / n;
            // Rounding can push the variance slightly below zero, and the square root would then
            // be NaN.
            double sd = Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
            result.Add(new RecordStat { track = seed.track, version = seed.version, mean = (int)Math.Round(mean), stdev = Math.Max(1, (int)Math.Round(sd)) });
        }
        var stats = result.ToArray();
        // The array goes out before its time: a reader in between sees a new array with an old
        // time and at worst recomputes. The other way round, an old array would pass as fresh.
        m_RecordStats = stats;
        Interlocked.Exchange(ref m_RecordStatsAt, now);
        return stats;
    }

    CourseRules ServerCourse(int serverTrack)
        => m_Rules.CourseByServerId(serverTrack) ?? throw new RequestRefused(400, "unknown track");

    /// <summary>
    /// Stage indexes and server track ids are different numberings; a handler must pick the lookup
    /// that matches what its request sends.
    /// </summary>
    CourseRules StageCourse(int stage)
        => m_Rules.CourseByStage(stage) ?? throw new RequestRefused(400, "unknown stage");

    void KnownCar(int carId)
    {
        if (m_Rules.Car(carId) == null)
            throw new RequestRefused(400, "unknown car");
    }

    async Task<Envelope> UpdateGameRecordAsync(Call call)
    {
        var f = call.Form;
        int owner = call.Owner();
        int track = f.Int("track", 0);
        int time = f.Int("timerecord", 1, MaxRaceMs);
        int side = f.Int("side", 0, 1);
        string playdata = f.Text("playdata", (int)m_Options.MaxBodyBytes);
        int carId = f.Int("carid");
        int version = f.Int("version", 0);
        var course = ServerCourse(track);
        KnownCar(carId);
        // The version is compared first because the replay check measures against the current
        // course only. A null doubt means the record is accepted.
        string? doubt = version != course.Row.ver
            ? $"version {version} is not the course's {course.Row.ver}"
            : RecordCheck.Check(course, side, time, playdata);
        if (doubt != null)
        {
            // Kept aside without a word to the sender: the reply is the same as for an accepted record.
            await m_Store.SaveSuspectAsync(owner, "stage", track, version, side, time, carId, playdata, doubt);
            m_Log.LogWarning("record of {AccountId} on track {Track} kept aside: {Reason}", owner, track, doubt);
            return new Envelope();
        }
        // Drops the cached statistics so that the next request for them counts the new time.
        if (await m_Store.SaveRecordAsync(owner, track, version, side, time, carId, playdata))
            m_RecordStats = null;
        return new Envelope();
    }

    async Task<Envelope> UpdateChallengeRecordAsync(Call call)
    {
        var f = call.Form;
        // This request sends the challenge in server numbering, unlike ChallengeStageClearAsync,
        // which uses the number as it comes.
        int challengeId = TrackIds.FromServer(f.Int("track", 0));
        int s1 = f.Int("stage1", 0, MaxRaceMs), s2 = f.Int("stage2", 0, MaxRaceMs), s3 = f.Int("stage3", 0, MaxRaceMs);
        int carId = f.Int("carid");
        int owner = call.Owner();
        var challenge = m_Rules.Challenge(challengeId) ?? throw new RequestRefused(400, "unknown challenge");
        KnownCar(carId);
        int[] times = [s1, s2, s3];
        string? doubt = null;
        // Stops at the first doubt, so the stored reason names the earliest bad stage. A slot past
        // the end of the chain must be 0.
        for (int i = 0; i < 3 && doubt == null; i++)
        {
            bool raced = i < challenge.stage.Length;
            if (!raced)
            {
                if (times[i] != 0)
                    doubt = $"time for stage {i + 1} of a {challenge.stage.Length}-stage chain";
                continue;
            }
            var course = m_Rules.CourseByStage(challenge.stage[i]);
            // A stage without a known course has no minimum, but its time must still be positive.
            int min = course?.MinimumTimeMs() ?? 0;
            if (times[i] <= 0 || times[i] < min)
                doubt = $"stage {i + 1} time {times[i]} under {min}";
            else if (course != null && course.Row.timeout > 0 && times[i] > course.Row.timeout * 1000f + 50)
                doubt = $"stage {i + 1} time {times[i]} over the limit";
        }
        if (doubt != null)
        {
            // No replay comes with a challenge record, so version and side are 0 and the play data
            // is empty.
            await m_Store.SaveSuspectAsync(owner, "challenge", challengeId, 0, 0, s1 + s2 + s3, carId, "", doubt);
            m_Log.LogWarning("challenge record of {AccountId} on {Challenge} kept aside: {Reason}", owner, challengeId, doubt);
            return new Envelope();
        }
        await m_Store.SaveChallengeAsync(owner, challengeId, s1, s2, s3, carId);
        return new Envelope();
    }

    async Task<Envelope> StageClearAsync(Call call)
    {
        var f = call.Form;
        int owner = call.Owner();
        int stage = f.Int("track", 0);
        int time = f.Int("timerecord", 0, MaxRaceMs);
        int fever = f.Int("feverreward", 0);
        int star = f.Int("star", 1, 3);
        var course = StageCourse(stage);
        int stars = AllowedStars(course, time, star, out string? doubt);
        // A continued clear reports time 0, so its fever gold is bounded by the course's time
        // limit instead. With a fever every 20 s, a 90 s race allows floor(4.5) + 1 = 5 fevers.
        int feverCap = m_Rules.MaxFeverGold(time == 0 ? (int)(course.Row.timeout * 1000f) : time);
        if (fever > feverCap)
        {
            // Keeps the reason from the star check if there is one; the fever gold is cut either
            // way.
            doubt ??= $"fever gold {fever} over {feverCap}";
            fever = feverCap;
        }
        if (doubt != null)
            m_Log.LogWarning("stage clear of {AccountId} on stage {Stage} bounded: {Reason}", owner, stage, doubt);
        int reward = m_Rules.ClearReward(stars) + fever;
        // The store gets the course's minimum time to judge whether this clear came too soon, and
        // may pay less than asked.
        var outcome = await m_Store.StageClearAsync(owner, stage, stars, reward, course.MinimumTimeMs());
        if (outcome.TooSoon)
        {
            // Answered as usual, so a farming client learns nothing; the operator sees it here.
            long early = Interlocked.Increment(ref m_EarlyClears);
            m_Log.LogWarning("stage clear of {AccountId} on stage {Stage} came sooner than the course can be driven: nothing paid ({EarlyClears} so far)",
                owner, stage, early);
        }
        else if (outcome.Paid < reward)
            m_Log.LogWarning("stage clear of {AccountId} on stage {Stage} paid {Paid} of {Reward}: balance bound", owner, stage, outcome.Paid, reward);
        return new Envelope { mission = [outcome.Mission] };
    }

    /// <summary>The stars a clear may be paid for: never more than the reported ones, nor than its time can earn.</summary>
    int AllowedStars(CourseRules course, int time, int reported, out string? doubt)
    {
        doubt = null;
        if (time == 0)
        {
            if (reported != 1)
                doubt = "a continued clear earns 1 star";
            return 1;
        }
        int min = course.MinimumTimeMs();
        // A time out of range still earns one star instead of a refusal. The limit has 50 ms of
        // slack: a 90 s timeout allows 90050 ms.
        if (time < min || (course.Row.timeout > 0 && time > course.Row.timeout * 1000f + 50))
        {
            doubt = $"time {time} outside {min}..{course.Row.timeout}s";
            return 1;
        }
        // The game rates against the table or against the statistics it fetched; either may be in its cache.
        int best = 2;
        var seed = m_Rules.RankSeed(course.ServerId, course.Row.ver);
        // Uses the statistics only if they are already cached, whatever their age; nothing is
        // computed here.
        var live = m_RecordStats?.FirstOrDefault(r => r.track == course.ServerId && r.version == (course.Row.ver < 10 ? 0 : course.Row.ver));
        if (seed != null && StarRating.Stars(time, seed.mean, seed.stdev, m_Rules.Const.StarPercentage1) == 3)
            best = 3;
        if (live != null && StarRating.Stars(time, live.mean, live.stdev, m_Rules.Const.StarPercentage1) == 3)
            best = 3;
        // With nothing to rate against, the reported stars stand.
        if (seed == null && live == null)
            best = 3;
        if (reported > best)
            doubt = $"{reported} stars for {time} ms";
        return Math.Min(reported, best);
    }

    async Task<Envelope> StageFailAsync(Call call)
    {
        int owner = call.Owner();
        int stage = call.Form.Int("track", 0);
        int type = call.Form.Int("type", 0, 2);
        // Called only to refuse an unknown stage; the result is not needed.
        StageCourse(stage);
        return new Envelope { mission = [await m_Store.StageFailAsync(owner, type)] };
    }

    async Task<Envelope> ChallengeStageClearAsync(Call call)
    {
        var f = call.Form;
        int owner = call.Owner();
        int challengeId = f.Int("track", 0);
        int stage = f.Int("stage", 1, 100);
        f.Int("timerecord", 0, MaxRaceMs);
        var challenge = m_Rules.Challenge(challengeId) ?? throw new RequestRefused(400, "unknown challenge");
        if (stage > challenge.stage.Length)
            throw new RequestRefused(400, "stage past the chain");
        // Only the race is counted: the reported time is range-checked and then dropped.
        return new Envelope { mission = [await m_Store.CountRaceAsync(owner)] };
    }

    async Task<Envelope> LoadReplayDataAsync(Call call)
    {
        var f = call.Form;
        int track = f.Int("track", 0);
        int side = f.Int("side", 0, 1);
        int version = f.Int("version", 0);
        int playtime = f.Int("playtime", 0);
        int maxCar = f.Int("maxcar", 0);
        ServerCourse(track);
        // Works without a session, in which case account 0 is passed.
        var ghost = await m_Store.PickGhostAsync(track, side, version, playtime, maxCar, call.SessionAccount ?? 0);
        return new Envelope
        {
            replaydata = ghost == null ? [] : [new ReplayData { playdata = ghost.PlayData, carid = ghost.CarId, nickname = ghost.Nickname }],
        };
    }

    async Task<Envelope> EnumChallengeRankingAsync(Call call)
    {
        var f = call.Form;
        int challengeId = TrackIds.FromServer(f.Int("track", 0));
        int offset = f.Int("offset", 0, 1_000_000);
        int length = f.Int("length", 1, 100);
        int owner = f.Int("owner", 0);
        // The sent owner only says whether the player's own row is wanted; the id itself comes
        // from the call, not from the form.
        if (owner != 0)
            owner = call.Owner();
        if (m_Rules.Challenge(challengeId) == null)
            throw new RequestRefused(400, "unknown challenge");
        var page = await m_Store.RankingPageAsync(challengeId, offset, length);
        var reply = new Envelope
        {
            challengeranking = page,
            challenupdateleft = [SecondsToRankingUpdate()],
        };
        // The player's own row goes with the first page only; without one the expected rank is 0.
        if (owner != 0 && offset == 0)
        {
            var mine = await m_Store.MyRankingAsync(challengeId, owner);
            reply.mychallengeranking = mine == null ? [] : [mine];
            reply.expectedrank = [mine?.ranking ?? 0];
        }
        return reply;
    }

    int SecondsToRankingUpdate()
    {
        // Updates fall on whole multiples of the interval, which is at least 60 s. With 300 s, a
        // clock 299.5 s into the interval gives 1 after rounding up, and one exactly on the
        // boundary gives 300, so the result is never 0.
        long interval = Math.Max(60, m_Options.RankingIntervalSeconds) * 1000L;
        long now = m_Store.NowMs;
        return (int)Math.Ceiling((interval - now % interval) / 1000.0);
    }
}
