using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tests.Race;

public class CarBalanceTests
{
    /// <summary>Races the bot's search gets per car: enough to back off before every bend and win some time back.</summary>
    private const int Budget = 70;

    /// <summary>Longest race a player sits through on a course before it feels unplayable.</summary>
    private const float LongestRace = 60f;

    [Fact]
    public void TheBotBringsEveryCarHomeOnTheTightestCourse()
    {
        // The player's selected car races every course. The tightest course has a bend soon after the start, where a
        // fast or light car is twitchiest; a car no careful driver brings home there makes the course unplayable.
        const string course = "course_15";
        GameData data = GameDataJson.Read(File.ReadAllText(Path.Combine(SceneFile.DataFolder, "GameData.json")));
        GameData.Course row = data.m_Course.Single(c => c.scene == course);
        GameData.Car[] cars = data.m_Car.ToArray();
        var runs = new (RaceRun? Run, int Races)[cars.Length];
        Parallel.For(0, cars.Length, i =>
        {
            var driver = new Driver(course, 1, CarStats.Build(cars[i], row), seed: 1);
            runs[i] = (driver.Optimize(Budget).Run, driver.Races);
        });
        var failures = cars.Zip(runs)
            .Where(p => p.Second.Run is not { } r || r.Time > LongestRace)
            .Select(p => $"car {p.First.id}: " + (p.Second.Run is { } r ? $"{r.Time:F2} s" : $"no finish in {p.Second.Races} races"))
            .ToList();
        Assert.True(failures.Count == 0, $"{course} lane 1: {string.Join("; ", failures)}");
    }
}
