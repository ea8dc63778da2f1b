using Ghostlane.Protocol.Tables;

namespace Ghostlane.UI;

/// <summary>The garage's list rules, free of the layout: which cars a tab lists, the collection count, the scroll rule, stat bars and the mission gauge.</summary>
public partial class SceneCar
{
    /// <summary>Cars never listed nor counted.</summary>
    public const int HiddenGroup = 99;

    /// <summary>Cars listed in tab 1 only once owned.</summary>
    public const int OwnedOnlyGroup = 11;

    /// <summary>Layout units of one row of three slots.</summary>
    public const float RowHeight = 241f;

    /// <summary>The cars tab <paramref name="tab"/> lists, by their list order.</summary>
    public static List<GameData.Car> ListedCars(IEnumerable<GameData.Car> cars, int tab, Func<int, bool> owned)
    {
        var list = new List<GameData.Car>();
        foreach (var c in cars)
        {
            if (c.group == OwnedOnlyGroup)
            {
                if (tab == 1 && owned(c.id)) list.Add(c);
                continue;
            }
            if (c.group != HiddenGroup && c.group == tab) list.Add(c);
        }
        // A stable sort: cars of equal order keep table order.
        return list.OrderBy(c => c.order).ToList();
    }

    /// <summary>Owned and total over every car that is ever listed.</summary>
    public static (int Owned, int Total) CollectCount(IEnumerable<GameData.Car> cars, Func<int, bool> owned)
    {
        int have = 0, total = 0;
        foreach (var c in cars)
        {
            if (c.group == HiddenGroup) continue;
            total++;
            if (owned(c.id)) have++;
        }
        return (have, total);
    }

    /// <summary>The tab a car's group opens on: groups of 10 and above go to tab 1.</summary>
    public static int TabFor(int group) => group < 10 ? group : 1;

    /// <summary>
    /// The list's normalised vertical position (1 = top) that brings the row holding the shown car to the top; the top when the
    /// tab is not the car's group or the car is not in it.
    /// </summary>
    public static float ScrollPosition(int tab, GameData.Car? shown, IEnumerable<GameData.Car> cars, float listHeight, float viewportHeight, float listScaleY)
    {
        if (shown == null || tab != shown.group) return 1f;
        var group = cars.Where(c => c.group != HiddenGroup && c.group == shown.group).OrderBy(c => c.order).ToList();
        var k = group.FindIndex(c => c.id == shown.id);
        var range = MathF.Abs(listHeight) - viewportHeight / (listScaleY == 0 ? 1f : listScaleY);
        // Content no taller than the viewport does not scroll.
        if (range <= 0) return 1f;
        return 1f - Math.Clamp(k / 3 * RowHeight / range, 0f, 1f);
    }

    /// <summary>A stat as a bar of 1..10: linear over its design range, clamped, truncated.</summary>
    public static int StatValue(int stat, float min, float max)
    {
        var t = max == min ? 0f : Math.Clamp((stat - min) / (max - min), 0f, 1f);
        return (int)(1f + 9f * t);
    }

    /// <summary>The mission gauge of a locked car: never empty, so a started mission always shows.</summary>
    public static float MissionFill(int value, int target)
    {
        var t = target <= 0 ? 1f : Math.Clamp((float)value / target, 0f, 1f);
        return 0.132f + (1f - 0.132f) * t;
    }

    /// <summary>Each slot's offset inside its row, so a row of three reads as a staggered shelf.</summary>
    public static float SlotOffset(int index) => index % 3 * 25f;
}
