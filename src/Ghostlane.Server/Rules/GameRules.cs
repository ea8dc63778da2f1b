using System.Security.Cryptography;
using System.Text;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Server.Rules;

/// <summary>The server's view of the design data: courses, cars, rewards, prices and rank seeds, with the lookups the requests need.</summary>
public sealed class GameRules
{
    readonly Dictionary<int, CourseRules> m_Courses = new();
    readonly Dictionary<int, GameData.Car> m_Cars = new();
    readonly Dictionary<int, GameData.Challenge> m_Challenges = new();

    /// <summary>Top speed of a car with the given speed stat total (car plus course), in rail units per second.</summary>
    public static float MaxSpeedOf(int speedTotal) => 130f + 100f * (2f * (speedTotal / 100f) - 1f);

    public GameRules(GameData data, IReadOnlyDictionary<string, CourseSummary> summaries)
    {
        Data = data;
        foreach (var car in data.m_Car)
            m_Cars[car.id] = car;
        foreach (var ch in data.m_Challenge)
            m_Challenges[ch.id] = ch;
        int fastestCar = data.m_Car.Length == 0 ? 100 : data.m_Car.Max(c => c.speed);
        foreach (var row in data.m_Course)
        {
            summaries.TryGetValue(row.scene, out var summary);
            m_Courses[row.id] = new CourseRules(row, summary, MaxSpeedOf(fastestCar + row.speed));
        }
        StatVersion = ComputeStatVersion();
    }

    /// <summary>The design data as loaded.</summary>
    public GameData Data { get; }

    public GameData.Const Const => Data.m_Const;

    /// <summary>Version of the car and course statistics; it changes whenever their content does.</summary>
    public int StatVersion { get; }

    /// <summary>The course of a server track id (its row id), or null.</summary>
    public CourseRules? CourseByServerId(int serverId) => m_Courses.GetValueOrDefault(serverId);

    /// <summary>The course of a stage index, or null.</summary>
    public CourseRules? CourseByStage(int stage) => m_Courses.GetValueOrDefault(TrackIds.ToServer(stage));

    public GameData.Car? Car(int id) => m_Cars.GetValueOrDefault(id);

    public GameData.Challenge? Challenge(int id) => m_Challenges.GetValueOrDefault(id);

    public IEnumerable<GameData.Car> Cars => Data.m_Car;

    /// <summary>The rank seed for a course and record version (version 0 covers every version below 10).</summary>
    public GameData.Rank_Stat? RankSeed(int serverTrack, int version)
    {
        int v = version < 10 ? 0 : version;
        return Data.m_RankStat.FirstOrDefault(r => r.track == serverTrack && r.version == v);
    }

    /// <summary>Gold of a clear with that many stars (1..3), 0 outside the table.</summary>
    public int ClearReward(int stars)
    {
        var list = Const.StageClearReward;
        return stars >= 1 && stars <= list.Length ? list[stars - 1] : 0;
    }

    /// <summary>Most fever gold a race of that many milliseconds can collect.</summary>
    public int MaxFeverGold(int raceMs)
    {
        if (Const.FeverReward <= 0)
            return 0;
        if (Const.FeverTime <= 0)
            return int.MaxValue;
        long fevers = (long)Math.Floor(raceMs / 1000.0 / Const.FeverTime) + 1;
        return (int)Math.Min(int.MaxValue, fevers * Const.FeverReward);
    }

    /// <summary>Price of the n-th paid continue (n from 1), the last entry for every later one; null without a price list.</summary>
    public int? ContinuePrice(int n)
    {
        var list = Const.ChallengeContinueGold;
        if (list.Length == 0 || n < 1)
            return null;
        return list[Math.Min(n, list.Length) - 1];
    }

    /// <summary>The daily reward of an attendance day (1 for the first); the table repeats from its start after its last day.</summary>
    public GameData.Attendance? AttendanceDay(int day)
    {
        var rows = Data.m_Attendance;
        if (rows.Length == 0 || day < 1)
            return null;
        var exact = rows.FirstOrDefault(r => r.day == day);
        if (exact != null)
            return exact;
        int maxDay = rows.Max(r => r.day);
        if (maxDay < 1)
            return null;
        int wrapped = (day - 1) % maxDay + 1;
        return rows.FirstOrDefault(r => r.day == wrapped);
    }

    /// <summary>Car statistics as the "stat" reply carries them.</summary>
    public CarStat[] CarStats() => Data.m_Car
        .Select(c => new CarStat { id = c.id, Speed = c.speed, Accel = c.accel, Grip = c.grip, Brake = c.brake, Weight = c.weight })
        .ToArray();

    /// <summary>Course statistics keyed by stage index, as the "stat" reply carries them.</summary>
    public CourseStat[] CourseStats() => Data.m_Course
        .Select(c => new CourseStat
        {
            id = TrackIds.FromServer(c.id), Car = c.car.ToArray(), Speed = c.speed, Accel = c.accel, Grip = c.grip,
            Brake = c.brake, Lap = c.lap, Timeout = (int)c.timeout, Ver = c.ver,
        })
        .ToArray();

    int ComputeStatVersion()
    {
        var text = WireJson.Write(new Envelope { carstat = CarStats(), coursestat = CourseStats() });
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        // Positive and never 0, so a fresh install (stored 0) always fetches once.
        return (int)(BitConverter.ToUInt32(hash, 0) % 2_000_000_000u) + 1;
    }
}
