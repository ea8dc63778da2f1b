/*
 * Checks how TableManager indexes design data, answers lookups, applies server statistics and
 * provides its shared instance. Most tests build a private manager with FromData from the Sample
 * rows, look rows up by id, and for the update tests patch them and look again. The last two tests
 * use the static Instance instead, once without a game and once inside a headless one, so they
 * also set or clear the static state it depends on.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Tests.Data;

public class TableManagerTests
{
    /// <summary>
    /// Builds new rows on each call, because the update methods change rows in place and shared
    /// ones would carry changes between tests. Car speed and course lap equal the id, so a value
    /// tells which row was found. The text, rank and attendance tables hold duplicate keys on
    /// purpose, for the first-match tests.
    /// </summary>
    static GameData Sample() => new()
    {
        m_LanTable =
        [
            new() { id = "hello", en = "first" },
            new() { id = "hello", en = "second" },
            new() { id = "", en = "nameless" },
        ],
        m_Car = Enumerable.Range(1, 15).Select(i => new GameData.Car { id = i, speed = i }).ToArray(),
        m_Course = [new() { id = 1, lap = 1 }, new() { id = 2, lap = 2 }, new() { id = 12, lap = 12, car = [6, 7] }],
        m_Matrix = [new() { id = "m", basevalue = 1, speed = 2, accel = 3, grip = 4, brake = 5 }],
        m_RankStat = [new() { track = 12, version = 0, mean = 1000 }, new() { track = 12, version = 0, mean = 2000 }],
        m_Attendance = [new() { day = 1, value = 10 }, new() { day = 1, value = 20 }, new() { day = 2, value = 30 }],
        m_Challenge = [new() { id = 1001, stage = [1, 2] }],
        m_Flag = [new() { id = "ko", imagesprite = "flag_ko" }],
        m_Shop = [new() { id = 3, cost = 9 }],
    };

    [Fact]
    public void FirstTextRowOfAKeyWinsAndEmptyKeysAreNeverFound()
    {
        var t = TableManager.FromData(Sample());
        Assert.Equal("first", t.GetLanTable("hello")!.en);
        // Sample does hold a row with an empty id, so this null comes from the lookup refusing the
        // key and not from a missing row.
        Assert.Null(t.GetLanTable(""));
        Assert.Null(t.GetLanTable("missing"));
    }

    /// <summary>
    /// The exchange happens when the last argument is false: stage 2 then reads row 12 and stage 12
    /// reads row 2. With true the number is taken as the row id. Other stages, such as 1, give the
    /// same row both ways.
    /// </summary>
    [Theory]
    [InlineData(2, false, 12)]
    [InlineData(12, false, 2)]
    [InlineData(2, true, 2)]
    [InlineData(12, true, 12)]
    [InlineData(1, false, 1)]
    [InlineData(1, true, 1)]
    public void CourseLookupExchangesTwoAndTwelve(int stage, bool swap, int row) =>
        Assert.Equal(row, TableManager.FromData(Sample()).GetCourse(stage, 0, swap)!.id);

    [Fact]
    public void MissingKeysGiveNone()
    {
        var t = TableManager.FromData(Sample());
        Assert.Null(t.GetCourse(5, 0, false));
        Assert.Null(t.GetCar(99));
        Assert.Null(t.GetShop(1));
        Assert.Null(t.GetFlag("xx"));
        Assert.Null(t.GetMatrix("xx"));
        Assert.Null(t.GetChallenge(1));
        // Track 12 has rows, but for version 0; both parts of the key must match.
        Assert.Null(t.GetRankStat(12, 1));
        Assert.Null(t.GetAttendance(7));
    }

    [Fact]
    public void ListLookupsTakeTheFirstMatchingRow()
    {
        var t = TableManager.FromData(Sample());
        Assert.Equal(1000, t.GetRankStat(12, 0)!.mean);
        Assert.Equal(10, t.GetAttendance(1)!.value);
        Assert.Equal(30, t.GetAttendance(2)!.value);
        // The array order is fixed: basevalue, speed, accel, grip, brake. Sample numbers these
        // fields 1 to 5, so a swapped pair would show.
        Assert.Equal([1f, 2f, 3f, 4f, 5f], t.GetMatrixValue("m"));
        Assert.Equal("flag_ko", t.GetFlag("ko")!.imagesprite);
        Assert.Equal(9, t.GetShop(3)!.cost);
        Assert.Equal([1, 2], t.GetChallenge(1001)!.stage);
    }

    /// <summary>
    /// The result is the larger of 20 and the highest id, wherever that id stands in the list: 15
    /// gives 20, 31 gives 31, and an empty table gives 20 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 15 }, 20)]
    [InlineData(new[] { 1, 31, 5 }, 31)]
    [InlineData(new int[0], 20)]
    public void MaxCarIsTheLargestIdButAtLeastTwenty(int[] ids, int expected)
    {
        var d = new GameData { m_Car = ids.Select(i => new GameData.Car { id = i }).ToArray() };
        Assert.Equal(expected, TableManager.FromData(d).MaxCar());
    }

    /// <summary>
    /// These six tables are indexed by id, so a second row with the same id stops the load. Text,
    /// rank and attendance rows may repeat, as Sample shows, and there the first one counts.
    /// </summary>
    [Theory]
    [InlineData("Car")]
    [InlineData("Course")]
    [InlineData("Shop")]
    [InlineData("Flag")]
    [InlineData("Matrix")]
    [InlineData("Challenge")]
    public void DuplicateIdInAKeyedTableIsRefusedNamingTableAndId(string table)
    {
        var d = new GameData();
        switch (table)
        {
            case "Car": d.m_Car = [new() { id = 7 }, new() { id = 7 }]; break;
            case "Course": d.m_Course = [new() { id = 7 }, new() { id = 7 }]; break;
            case "Shop": d.m_Shop = [new() { id = 7 }, new() { id = 7 }]; break;
            case "Flag": d.m_Flag = [new() { id = "7" }, new() { id = "7" }]; break;
            case "Matrix": d.m_Matrix = [new() { id = "7" }, new() { id = "7" }]; break;
            case "Challenge": d.m_Challenge = [new() { id = 7 }, new() { id = 7 }]; break;
        }
        var e = Assert.Throws<GameDataException>(() => TableManager.FromData(d));
        // The id is quoted in the message whether it is a number or a text, so one expected string
        // serves all six tables.
        Assert.Equal($"GameData table {table}: duplicate id \"7\"", e.Message);
    }

    [Fact]
    public void CarStatsPatchRowsInPlaceAndSkipUnknownIds()
    {
        var d = Sample();
        var t = TableManager.FromData(d);
        // This reference is taken before the update. Code that already holds a car row must see
        // the new figures, so the update has to write into the row and not replace it.
        var held = t.GetCar(3)!;
        t.UpdateCarStat([new CarStat { id = 3, Speed = 70, Accel = 71, Grip = 72, Brake = 73, Weight = 74 }, new CarStat { id = 99, Speed = 1 }]);
        Assert.Equal((70, 71, 72, 73, 74), (held.speed, held.accel, held.grip, held.brake, held.weight));
        Assert.Same(d.m_Car[2], held);
        // The entry for id 99 has no row and must not create one, so the count stays at 15.
        Assert.Equal(15, t.m_Car.Count);
        Assert.Equal(4, t.GetCar(4)!.speed);
    }

    [Fact]
    public void CourseStatsGoThroughTheExchangeAndReplaceTheCarListEvenWithAnEmptyOne()
    {
        var t = TableManager.FromData(Sample());
        // The stat's id is a stage number that goes through the 2 and 12 exchange, so id 2 patches
        // row 12. Its empty Car list must still replace that row's cars 6 and 7.
        t.UpdateCourseStat([new CourseStat { id = 2, Car = [], Speed = 1, Accel = 2, Grip = 3, Brake = 4, Lap = 5, Timeout = 66, Ver = 9 }]);
        var row12 = t.GetCourse(12, 0, true)!;
        Assert.Empty(row12.car);
        // The final 0 is the row's own ver: the stat carried Ver 9, and the update does not copy
        // it.
        Assert.Equal((1, 2, 3, 4, 5, 66f, 0), (row12.speed, row12.accel, row12.grip, row12.brake, row12.lap, row12.timeout, row12.ver));
        // Row 2 keeps its lap of 2, which shows that the stat did not land on the row with its
        // literal id.
        Assert.Equal(2, t.GetCourse(2, 0, true)!.lap);
    }

    [Fact]
    public void RankStatsPatchTheFirstMatchingRowAndNeverAddOne()
    {
        var t = TableManager.FromData(Sample());
        // Two rows share track 12, version 0; the first takes the new figures and the second keeps
        // 2000. Track 3 has no row, so its stat is dropped.
        t.UpdateRankStat([new RecordStat { track = 12, version = 0, mean = 5, stdev = 6 }, new RecordStat { track = 3, version = 0, mean = 7 }]);
        Assert.Equal((5, 6), (t.m_RankStat[0].mean, t.m_RankStat[0].stdev));
        Assert.Equal(2000, t.m_RankStat[1].mean);
        Assert.Equal(2, t.m_RankStat.Count);
        Assert.Null(t.GetRankStat(3, 0));
    }

    [Fact]
    public void InstanceLoadsTheShippedAssetOnceAndKeepsIt()
    {
        GameRuntime.Current = null;
        // Clears whatever an earlier test installed, so that the next read of Instance has to load
        // the asset.
        TableManager.SetInstance(null);
        try
        {
            var first = TableManager.Instance;
            Assert.Same(first, TableManager.Instance);
            Assert.Equal("free", first.GetCar(6)!.unlock);
            Assert.NotNull(TableManager.Const.StageClearReward);
            Assert.Equal(3, TableManager.Const.StageClearReward.Length);
        }
        finally
        {
            // Runs even when an assertion fails, so the loaded instance is not carried into later
            // tests.
            TableManager.SetInstance(null);
        }
    }

    [Fact]
    public void InAGameTheManagerSitsOnAKeptHolderObject()
    {
        using var host = new HeadlessHost();
        var manager = TableManager.Instance;
        // With a game running, the manager is a component on a named scene object, and Instance
        // must keep returning that same component.
        var holder = Objects.Find(TableManager.HolderName);
        Assert.NotNull(holder);
        Assert.Same(manager, holder!.GetComponent<TableManager>());
        Assert.Same(manager, TableManager.Instance);
        GameRuntime.Current = null;
    }
}
