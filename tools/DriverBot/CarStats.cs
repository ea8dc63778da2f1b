using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;

namespace Ghostlane.Tools.DriverBot;

/// <summary>The stats a car is raced with (car table plus course bonus, as the race scene adds them) and its weight.</summary>
public sealed record CarStats(int Speed, int Accel, int Grip, int Brake, int Weight, int CarId)
{
    /// <summary>The car every player has.</summary>
    public const int FreeCar = 6;

    private static readonly object s_Lock = new();
    private static (string Path, DateTime Stamp, TableManager Tables)? s_Tables;

    /// <summary>
    /// A table car as the race scene builds it on a course: the car's four stats plus the course row's bonuses, the
    /// car's own weight. Read from the design data beside the course files.
    /// </summary>
    public static CarStats For(string scene, int carId = FreeCar)
    {
        TableManager tables = Tables();
        GameData.Course? course = tables.Data?.m_Course.FirstOrDefault(c => c.scene == scene);
        GameData.Car car = tables.GetCar(carId) ?? throw new InvalidDataException($"the car table has no car {carId}");
        return Build(car, course);
    }

    /// <summary>The car's stats plus the course's bonuses (none without a row), weight from the car alone.</summary>
    public static CarStats Build(GameData.Car car, GameData.Course? course) =>
        new(car.speed + (course?.speed ?? 0), car.accel + (course?.accel ?? 0), car.grip + (course?.grip ?? 0),
            car.brake + (course?.brake ?? 0), car.weight, car.id);

    // Scene files and design data sit in the same data folder; reread when the asset changes (tools re-import it).
    private static TableManager Tables()
    {
        string path = Path.Combine(SceneFile.DataFolder, TableManager.AssetPath);
        DateTime stamp = File.GetLastWriteTimeUtc(path);
        lock (s_Lock)
        {
            if (s_Tables is { } t && t.Path == path && t.Stamp == stamp) return t.Tables;
            var tables = TableManager.FromData(GameDataJson.Read(File.ReadAllText(path)));
            s_Tables = (path, stamp, tables);
            return tables;
        }
    }
}
