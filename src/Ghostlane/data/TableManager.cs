using Ghostlane.Platform;
using Ghostlane.Protocol.Tables;
using Ghostlane.Protocol.Wire;

namespace Ghostlane.Data;

/// <summary>Owns the loaded design-data asset, indexes its tables and answers every lookup; server statistics patch rows in place.</summary>
public sealed class TableManager : Behaviour
{
    /// <summary>Name of the holder object that keeps the table manager across scene loads.</summary>
    public const string HolderName = "[TableManager]";

    /// <summary>Path of the asset under the shipped data folder.</summary>
    public const string AssetPath = "GameData.json";

    // One per runtime (tests run runtimes in parallel and patch rows); code without a runtime gets one per thread.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameRuntime, TableManager> s_ByRuntime = new();
    [ThreadStatic] static TableManager? t_Unattached;

    public Dictionary<string, GameData.LanTable> m_LanTable = new(StringComparer.Ordinal);
    public GameData.Const m_Const = new();
    public Dictionary<int, GameData.Car> m_Car = new();
    public Dictionary<int, GameData.Course> m_Course = new();
    public Dictionary<int, GameData.Shop> m_Shop = new();
    public Dictionary<int, GameData.Challenge> m_Challenge = new();
    public Dictionary<string, GameData.Flag> m_Flag = new(StringComparer.Ordinal);
    public Dictionary<string, GameData.Matrix> m_Matrix = new(StringComparer.Ordinal);
    public List<GameData.Rank_Stat> m_RankStat = [];
    public List<GameData.Attendance> m_Attaendance = [];

    GameData? m_Data;

    /// <summary>The shared table manager, created on a kept "[TableManager]" holder and loaded from the shipped asset on first use.</summary>
    public static TableManager Instance
    {
        get
        {
            var rt = GameRuntime.Current;
            if (rt == null)
            {
                if (t_Unattached == null)
                {
                    var loose = new TableManager();
                    loose.Load();
                    t_Unattached = loose;
                }
                return t_Unattached;
            }
            if (s_ByRuntime.TryGetValue(rt, out var existing))
                return existing;
            var holder = new SceneObject(HolderName);
            Objects.KeepAcrossLoads(holder);
            var manager = holder.AddComponent<TableManager>();
            s_ByRuntime.AddOrUpdate(rt, manager);
            manager.Load();
            return manager;
        }
    }

    /// <summary>The game constants.</summary>
    public static GameData.Const Const => Instance.m_Const;

    /// <summary>The loaded asset as patched so far.</summary>
    public GameData? Data => m_Data;

    /// <summary>Makes <paramref name="manager"/> the shared instance of the current runtime, or of this thread without one (tests and tools hand in their own asset); none forgets it.</summary>
    public static void SetInstance(TableManager? manager)
    {
        var rt = GameRuntime.Current;
        if (rt == null)
            t_Unattached = manager;
        else if (manager == null)
            s_ByRuntime.Remove(rt);
        else
            s_ByRuntime.AddOrUpdate(rt, manager);
    }

    /// <summary>A table manager filled from <paramref name="data"/>, not shared.</summary>
    public static TableManager FromData(GameData data)
    {
        var manager = new TableManager();
        manager.Load(data);
        return manager;
    }

    /// <summary>Fills the maps from the shipped asset.</summary>
    public void Load()
    {
        string json = ShippedData.ReadText(AssetPath)
            ?? throw new GameDataException($"GameData asset not found: {Path.Combine(ShippedData.Root, AssetPath)}");
        GameData data;
        try
        {
            data = GameDataJson.Read(json);
        }
        catch (System.Text.Json.JsonException e)
        {
            throw new GameDataException($"GameData asset {AssetPath} cannot be read: {e.Message}", e);
        }
        Load(data);
    }

    /// <summary>Fills the maps from <paramref name="data"/>; a duplicate id in a keyed table refuses the whole asset.</summary>
    public void Load(GameData data)
    {
        var duplicates = GameDataCheck.DuplicateIds(data);
        if (duplicates.Count > 0)
            throw new GameDataException(string.Join("; ", duplicates));

        m_Data = data;
        m_LanTable.Clear();
        foreach (var row in data.m_LanTable)
            if (!string.IsNullOrEmpty(row.id))
                m_LanTable.TryAdd(row.id, row);
        m_Const = data.m_Const;
        m_Car = data.m_Car.ToDictionary(r => r.id);
        m_Course = data.m_Course.ToDictionary(r => r.id);
        m_Shop = data.m_Shop.ToDictionary(r => r.id);
        m_Flag = data.m_Flag.ToDictionary(r => r.id, StringComparer.Ordinal);
        m_Matrix = data.m_Matrix.ToDictionary(r => r.id, StringComparer.Ordinal);
        m_Challenge = data.m_Challenge.ToDictionary(r => r.id);
        m_RankStat = [.. data.m_RankStat];
        m_Attaendance = [.. data.m_Attendance];
    }

    /// <summary>The text row of <paramref name="id"/>, or none.</summary>
    public GameData.LanTable? GetLanTable(string id) => id != null && m_LanTable.TryGetValue(id, out var r) ? r : null;

    /// <summary>The car of <paramref name="id"/>, or none.</summary>
    public GameData.Car? GetCar(int id) => m_Car.GetValueOrDefault(id);

    /// <summary>The largest car id, but at least 20.</summary>
    public int MaxCar()
    {
        int max = 20;
        foreach (int id in m_Car.Keys)
            if (id > max)
                max = id;
        return max;
    }

    /// <summary>The course row of stage index <paramref name="id"/>: 2 and 12 are exchanged unless <paramref name="swap"/>; <paramref name="ver"/> is unused.</summary>
    public GameData.Course? GetCourse(int id, int ver, bool swap)
    {
        int key = swap ? id : id == 2 ? 12 : id == 12 ? 2 : id;
        return m_Course.GetValueOrDefault(key);
    }

    /// <summary>The shop row, or none.</summary>
    public GameData.Shop? GetShop(int id) => m_Shop.GetValueOrDefault(id);

    /// <summary>The flag row, or none.</summary>
    public GameData.Flag? GetFlag(string id) => id != null && m_Flag.TryGetValue(id, out var r) ? r : null;

    /// <summary>The matrix row, or none.</summary>
    public GameData.Matrix? GetMatrix(string id) => id != null && m_Matrix.TryGetValue(id, out var r) ? r : null;

    /// <summary>basevalue, speed, accel, grip, brake of the matrix row; the row must exist.</summary>
    public float[] GetMatrixValue(string id)
    {
        var r = GetMatrix(id) ?? throw new KeyNotFoundException($"GameData table Matrix has no id \"{id}\"");
        return [r.basevalue, r.speed, r.accel, r.grip, r.brake];
    }

    /// <summary>The first rank statistics row of (server track id, version), or none.</summary>
    public GameData.Rank_Stat? GetRankStat(int id, int version)
    {
        foreach (var r in m_RankStat)
            if (r.track == id && r.version == version)
                return r;
        return null;
    }

    /// <summary>The challenge, or none.</summary>
    public GameData.Challenge? GetChallenge(int id) => m_Challenge.GetValueOrDefault(id);

    /// <summary>The first daily reward row of <paramref name="day"/>, or none.</summary>
    public GameData.Attendance? GetAttendance(int day)
    {
        foreach (var r in m_Attaendance)
            if (r.day == day)
                return r;
        return null;
    }

    /// <summary>Overwrites the driving stats of every listed car that exists.</summary>
    public void UpdateCarStat(CarStat[]? stat) => Patch(stat, s => GetCar(s.id), (s, car) =>
    {
        car.speed = s.Speed;
        car.accel = s.Accel;
        car.grip = s.Grip;
        car.brake = s.Brake;
        car.weight = s.Weight;
    });

    /// <summary>Overwrites car list, bonuses, laps and time limit of every listed course (stage index, 2 and 12 exchanged).</summary>
    public void UpdateCourseStat(CourseStat[]? stat) => Patch(stat, s => GetCourse(s.id, s.Ver, false), (s, course) =>
    {
        course.car = s.Car ?? [];
        course.speed = s.Speed;
        course.accel = s.Accel;
        course.grip = s.Grip;
        course.brake = s.Brake;
        course.lap = s.Lap;
        course.timeout = s.Timeout;
    });

    /// <summary>Overwrites mean and deviation of existing rank rows; records without a row are dropped.</summary>
    public void UpdateRankStat(RecordStat[]? stat) => Patch(stat, s => GetRankStat(s.track, s.version), (s, row) =>
    {
        row.mean = s.mean;
        row.stdev = s.stdev;
    });

    // A server patch: every listed entry that names an existing row is copied onto it; the others change nothing.
    private static void Patch<TStat, TRow>(TStat[]? stats, Func<TStat, TRow?> find, Action<TStat, TRow> copy)
        where TStat : class
        where TRow : class
    {
        if (stats == null)
            return;
        foreach (var s in stats)
        {
            if (s != null && find(s) is { } row)
                copy(s, row);
        }
    }
}
