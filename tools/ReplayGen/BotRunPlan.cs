using Ghostlane.Protocol.Tables;
using Ghostlane.Tools.DriverBot;

namespace Ghostlane.Tools.ReplayGen;

/// <summary>One bot race to run: a course row, a lane, a skill and the car that drives it.</summary>
public sealed record BotRunPlan(GameData.Course Course, int Lane, int Index, float Skill, int Seed, int CarId, CarStats Stats)
{
    /// <summary>Skill of the <paramref name="index"/>-th of <paramref name="count"/> drivers: evenly from 1 (the best profile) down to <paramref name="lowest"/>.</summary>
    public static float SkillOf(int index, int count, float lowest) =>
        count <= 1 ? 1f : 1f - (1f - lowest) * index / (count - 1);

    /// <summary>The car's stats plus the course's bonuses, weight from the car alone; the free car when the car is unknown.</summary>
    public static CarStats StatsFor(GameData data, GameData.Course course, int carId)
    {
        var car = data.m_Car.FirstOrDefault(c => c.id == carId) ?? data.m_Car.FirstOrDefault(c => c.id == CarStats.FreeCar)
            ?? throw new InvalidDataException($"the car table has neither car {carId} nor the free car");
        return CarStats.Build(car, course);
    }
}
