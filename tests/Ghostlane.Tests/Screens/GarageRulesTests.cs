using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class GarageRulesTests
{
    private static GameData.Car Car(int id, int group, int order) => new() { id = id, group = group, order = order, unlock = "gold" };

    /// <summary>Tab 1 holds ten cars (ids 1..10, listed in reverse id order by their order field), tab 2 two; 11 and 99 aside.</summary>
    private static readonly GameData.Car[] Cars =
    [
        .. Enumerable.Range(1, 10).Select(i => Car(i, 1, 11 - i)),
        Car(20, 2, 2), Car(21, 2, 1),
        Car(30, 11, 12), Car(31, 11, 13),
        Car(40, 99, 1),
    ];

    [Theory]
    [InlineData(1, "", "10,9,8,7,6,5,4,3,2,1")]
    [InlineData(1, "30", "10,9,8,7,6,5,4,3,2,1,30")]     // a group-11 car joins tab 1 once owned
    [InlineData(1, "30,31,40", "10,9,8,7,6,5,4,3,2,1,30,31")] // an owned group-99 car is still never listed
    [InlineData(2, "", "21,20")]
    [InlineData(11, "30,31", "")]                        // group 11 has no tab of its own
    [InlineData(99, "40", "")]
    public void TabsListTheirGroupByOrder(int tab, string owned, string expected)
    {
        var have = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal(expected, string.Join(",", SceneCar.ListedCars(Cars, tab, have.Contains).Select(c => c.id)));
    }

    [Theory]
    [InlineData("", 0, 14)]
    [InlineData("1,2,30", 3, 14)]
    [InlineData("1,40", 1, 14)] // the group-99 car is neither counted as owned nor in the total
    public void CollectionCountLeavesOutGroup99(string owned, int have, int total)
    {
        var set = owned.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        Assert.Equal((have, total), SceneCar.CollectCount(Cars, set.Contains));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    [InlineData(10, 1)]
    [InlineData(11, 1)]
    [InlineData(99, 1)]
    public void TheGarageOpensOnTheShownCarsTabOrTab1(int group, int tab) => Assert.Equal(tab, SceneCar.TabFor(group));

    // List of 4 rows (964 units) in a 700-unit viewport at scale 1: the scroll range is 264.
    [Theory]
    [InlineData(10, 1, 1f)]               // k = 0: row 0 at the top
    [InlineData(8, 1, 1f)]                // k = 2: still row 0
    [InlineData(7, 1, 1f - 241f / 264f)]  // k = 3: row 1
    [InlineData(3, 1, 0f)]                // the eighth car (k = 7): row 2, 482 units, beyond the range: clamped to the bottom
    [InlineData(3, 2, 1f)]                // another tab than the car's group: the top
    [InlineData(30, 1, 1f)]               // a group-11 car shown in tab 1: the top
    public void TheRowOfTheShownCarIsBroughtToTheTop(int car, int tab, float expected)
    {
        var shown = Cars.Single(c => c.id == car);
        Assert.Equal(expected, SceneCar.ScrollPosition(tab, shown, Cars, 964f, 700f, 1f), 4);
    }

    [Fact]
    public void TheEighthCarScrollsTo482UnitsWhenTheRangeAllowsIt()
    {
        var shown = Cars.Single(c => c.id == 3); // order 8, k = 7
        var position = SceneCar.ScrollPosition(1, shown, Cars, 1700f, 700f, 1f);
        Assert.Equal(482f, (1f - position) * 1000f, 2);
        // A list scaled by 2 sees its viewport as half as tall in list units.
        Assert.Equal(1f - 482f / 1350f, SceneCar.ScrollPosition(1, shown, Cars, 1700f, 700f, 2f), 4);
        // Content shorter than the viewport never moves.
        Assert.Equal(1f, SceneCar.ScrollPosition(1, shown, Cars, 500f, 700f, 1f));
    }

    [Theory]
    [InlineData(20, 20, 80, 1)]
    [InlineData(80, 20, 80, 10)]
    [InlineData(50, 20, 80, 5)]   // 1 + 9 × 0.5 = 5.5, truncated
    [InlineData(0, 20, 80, 1)]    // clamped below
    [InlineData(200, 20, 80, 10)] // clamped above
    [InlineData(8, 3, 8, 10)]
    [InlineData(5, 5, 5, 1)]      // an empty range does not divide by zero
    public void StatsReadOnOneToTen(int stat, float min, float max, int expected) => Assert.Equal(expected, SceneCar.StatValue(stat, min, max));

    [Theory]
    [InlineData(0, 10, 0.132f)]
    [InlineData(5, 10, 0.566f)]
    [InlineData(10, 10, 1f)]
    [InlineData(14, 10, 1f)]
    public void TheMissionGaugeNeverReadsEmpty(int value, int target, float fill) => Assert.Equal(fill, SceneCar.MissionFill(value, target), 3);

    [Fact]
    public void TheShippedTableKeepsItsHiddenAndOwnedOnlyCarsOutOfTheLists()
    {
        using var host = new HeadlessHost();
        var cars = TableManager.Instance.m_Car.Values.ToList();
        var hidden = cars.Where(c => c.group == SceneCar.HiddenGroup).Select(c => c.id).ToList();
        var ownedOnly = cars.Where(c => c.group == SceneCar.OwnedOnlyGroup).Select(c => c.id).ToList();
        Assert.NotEmpty(hidden);
        Assert.NotEmpty(ownedOnly);
        var all = cars.Select(c => c.id).ToHashSet();
        for (var tab = 1; tab <= 2; tab++)
        {
            Assert.DoesNotContain(SceneCar.ListedCars(cars, tab, all.Contains), c => hidden.Contains(c.id));
            Assert.DoesNotContain(SceneCar.ListedCars(cars, tab, _ => false), c => ownedOnly.Contains(c.id));
        }
        Assert.Equal(ownedOnly, SceneCar.ListedCars(cars, 1, all.Contains).Where(c => c.group == 11).Select(c => c.id));
        Assert.Equal((cars.Count - hidden.Count, cars.Count - hidden.Count), SceneCar.CollectCount(cars, all.Contains));
    }
}
