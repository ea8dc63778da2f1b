using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tests.Race;

public class DriverBotTests
{
    [Fact]
    public void TheSearchIsDeterministicForASeedAndEndsWithAFinishingProfile()
    {
        var first = new Driver("course_05", 1, seed: 7).Optimize(budget: 24);
        var second = new Driver("course_05", 1, seed: 7).Optimize(budget: 24);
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
        RaceRun run = HeadlessRace.Run("course_10", 1, Driver.ForSkill(best.Profile, skill, seed: 3), new CarStats());
        RaceRun top = HeadlessRace.Run("course_10", 1, best.Profile, new CarStats());
        Assert.True(run.Finished);
        if (skill >= 1f) Assert.Equal(top.Time, run.Time);
        else Assert.True(run.Time > top.Time + (1f - skill), $"skill {skill}: {run.Time} against {top.Time}");
    }
}
