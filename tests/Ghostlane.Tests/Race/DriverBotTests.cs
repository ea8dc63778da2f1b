using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.Tests.Courses;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tests.Race;

public class DriverBotTests
{
    [Theory]
    [MemberData(nameof(CourseScenes.All), MemberType = typeof(CourseScenes))]
    public void TheBotsCarIsTheFreeTableCarWithTheCoursesBonusesAndTheBookWasDrivenWithIt(string course)
    {
        GameData data = GameDataJson.Read(File.ReadAllText(Path.Combine(SceneFile.DataFolder, "GameData.json")));
        GameData.Car free = data.m_Car.Single(c => c.id == 6);
        GameData.Course row = data.m_Course.Single(c => c.scene == course);
        CarStats stats = CarStats.For(course);
        Assert.Equal(new CarStats(free.speed + row.speed, free.accel + row.accel, free.grip + row.grip, free.brake + row.brake, free.weight, 6), stats);
        // The weight has no course term: the bot's car yaws like the player's.
        Assert.Equal(free.weight, stats.Weight);
        // A profile tuned with another car says nothing about this one.
        var book = ProfileBook.Load(ProfileBook.DefaultPath);
        for (int lane = 0; lane < 2; lane++)
            Assert.Equal(stats, book.Get(course, lane)?.Car);
        // Every player has this car: a good driver in it beats the course's limit on the player's lane with room to spare.
        Assert.Equal(row.lap, CourseInfo.Read(course).Laps);
        float best = book.Get(course, 1)!.Time;
        Assert.True(best * 1.2f <= row.timeout, $"{course}: the free car's best {best:F2} s leaves no room under the {row.timeout} s limit");
    }

    [Fact]
    public void TheSearchIsDeterministicForASeedAndEndsWithAFinishingProfile()
    {
        var first = new Driver("course_05", 1, seed: 7).Optimize(budget: 40);
        var second = new Driver("course_05", 1, seed: 7).Optimize(budget: 40);
        Assert.NotNull(first.Run);
        Assert.True(first.Run!.Finished);
        Assert.Equal(first.Profile.Levers, second.Profile.Levers);
        Assert.Equal(first.Run.Time, second.Run!.Time);
        // Full lever leaves the rail here, so the search had to hold back somewhere.
        Assert.Contains(first.Profile.Levers, l => l < 1f);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(0.6f)]
    [InlineData(0.2f)]
    public void LowerSkillDrivesSlowerButStillFinishes(float skill)
    {
        var book = ProfileBook.Load(ProfileBook.DefaultPath);
        ProfileBook.Entry best = book.Get("course_10", 1)!;
        RaceRun run = HeadlessRace.Run("course_10", 1, Driver.ForSkill(best.Profile, skill, seed: 3));
        RaceRun top = HeadlessRace.Run("course_10", 1, best.Profile);
        Assert.True(run.Finished);
        if (skill >= 1f) Assert.Equal(top.Time, run.Time);
        else Assert.True(run.Time > top.Time + (1f - skill), $"skill {skill}: {run.Time} against {top.Time}");
    }
}
