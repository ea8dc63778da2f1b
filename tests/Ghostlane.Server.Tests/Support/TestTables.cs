/*
 * Builds a small set of car, course, ranking, challenge and attendance rows for server tests, plus
 * the course summaries keyed by scene name. Create evaluates its initialiser on each call, so a
 * test can alter its own tables without touching another's. Summaries also returns a new
 * dictionary, but its value is the one shared Summary object.
 */
using Ghostlane.Protocol.Tables;
using Ghostlane.Server.Rules;

namespace Ghostlane.Server.Tests.Support;

/// <summary>A small, fixed set of design data so the tests do not move with the game's real tables.</summary>
public static class TestTables
{
    /// <summary>
    /// ValidationTests writes the free car's id as the literal carid=6, and uses 999 for a car that
    /// is not in the table. If FreeCar changes, those forms must change too, or they will be
    /// refused for the wrong reason.
    /// </summary>
    public const int FreeCar = 6, GoldCar = 7, PlayGameCar = 8, AttendanceCar = 9, CrashCar = 10, ChallengeCar = 11, ThreeStarCar = 13;
    public const int GoldCarPrice = 300;
    public const int Challenge = 1;

    /// <summary>Lane lengths and starts of the test course scene; two laps.</summary>
    public static readonly CourseSummary Summary = new([200f, 210f], [0f, 3f], 2);

    /// <summary>
    /// Rows refer to each other by id: the challenge car's unlock_base is the Challenge row, and
    /// attendance day 2 has AttendanceCar as its value.
    /// </summary>
    public static GameData Create() => new()
    {
        m_Const = new GameData.Const
        {
            StarPercentage1 = 10, StageClearReward = [10, 20, 30], ChallengeContinueGold = [100, 200, 300],
            RewardAdsGold = 50, RewardLimitCount = 3, FeverTime = 2f, FeverReward = 5,
        },
        m_Car =
        [
            new() { id = FreeCar, unlock = "free", speed = 50 },
            new() { id = GoldCar, unlock = "gold", unlock_param = GoldCarPrice, speed = 60 },
            new() { id = PlayGameCar, unlock = "playgame", unlock_param = 2, speed = 50 },
            new() { id = AttendanceCar, unlock = "none", speed = 50 },
            new() { id = CrashCar, unlock = "crash", unlock_param = 1, speed = 50 },
            new() { id = ChallengeCar, unlock = "challenge", unlock_param = 1, unlock_base = Challenge, speed = 50 },
            new() { id = ThreeStarCar, unlock = "3star_clear", unlock_param = 1, speed = 50 },
        ],
        // Course ids 0, 1, 12 and 2 are stage indices 0, 1, 2 and 12.
        m_Course =
        [
            new() { id = 0, scene = "course_a", ver = 1, lap = 2, timeout = 60 },
            new() { id = 1, scene = "course_a", ver = 1, lap = 2, timeout = 60 },
            new() { id = 12, scene = "course_a", ver = 1, lap = 2, timeout = 60 },
            new() { id = 2, scene = "course_a", ver = 1, lap = 2, timeout = 60 },
        ],
        m_RankStat =
        [
            new() { track = 0, version = 0, mean = 5000, stdev = 500 },
            new() { track = 1, version = 0, mean = 5000, stdev = 500 },
            new() { track = 12, version = 0, mean = 5000, stdev = 500 },
            new() { track = 2, version = 0, mean = 5000, stdev = 500 },
        ],
        m_Challenge = [new() { id = Challenge, stage = [0, 1, 2], starneeds = 3 }],
        m_Attendance =
        [
            new() { day = 1, type = 0, value = 1000 },
            new() { day = 2, type = 1, value = AttendanceCar },
            new() { day = 3, type = 0, value = 300 },
        ],
    };

    /// <summary>
    /// The key must match the scene of the course rows above. A row with a new scene needs its own
    /// summary here, with the same lap count.
    /// </summary>
    public static Dictionary<string, CourseSummary> Summaries() => new() { ["course_a"] = Summary };
}
