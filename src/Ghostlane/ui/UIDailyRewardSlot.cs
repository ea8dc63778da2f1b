/*
 * Draws one attendance day from its table row. Bind gathers the parts, searching the whole subtree
 * by name because a layout may hold several icons or labels of one kind. The owner sets m_Day
 * before calling Load, which reads the row for that day and switches the parts by state and reward
 * type.
 */
using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>One day of the daily reward: collected, today or still to come, with its gold or its car.</summary>
public class UIDailyRewardSlot : Behaviour
{
    public int m_Day;
    public readonly SceneObject?[] m_StateObj = new SceneObject?[3];
    public readonly List<SceneObject> m_GoldIcon = new(), m_CarIcon = new();
    public readonly List<Label> m_Value = new(), m_DayLabel = new();

    /// <summary>
    /// Call once: the lists are appended to and never cleared, so a second call would enter each
    /// part twice.
    /// </summary>
    public void Bind()
    {
        m_StateObj[0] = Transform.Find("Collected")?.SceneObject;
        m_StateObj[1] = Transform.Find("Today")?.SceneObject;
        m_StateObj[2] = Transform.Find("ToCome")?.SceneObject;
        Collect(Transform, "Gold", m_GoldIcon);
        Collect(Transform, "Car", m_CarIcon);
        foreach (var o in All(Transform))
        {
            if (o.Name == "Value" && o.GetComponent<Label>() is { } v) m_Value.Add(v);
            if (o.Name == "Day" && o.GetComponent<Label>() is { } d) m_DayLabel.Add(d);
        }
    }

    /// <summary>
    /// Walks depth first, parents before their children, and leaves out the starting transform
    /// itself.
    /// </summary>
    private static IEnumerable<SceneObject> All(Transform t)
    {
        foreach (var c in t.Children)
        {
            yield return c.SceneObject;
            foreach (var d in All(c)) yield return d;
        }
    }

    private static void Collect(Transform t, string name, List<SceneObject> into)
    {
        foreach (var o in All(t)) if (o.Name == name) into.Add(o);
    }

    public SceneObject? m_Check;

    /// <summary>
    /// The state is an index into m_StateObj: 0 collected, 1 today, 2 still to come. Another value
    /// switches all three off.
    /// </summary>
    public void Load(int state)
    {
        for (var i = 0; i < m_StateObj.Length; i++) m_StateObj[i]?.SetActive(i == state);
        m_Check ??= Transform.Find("Check")?.SceneObject;
        // A collected day shows its tick over the dimmed reward.
        m_Check?.SetActive(state == 0);
        var row = TableManager.Instance.GetAttendance(m_Day);
        // Type 0 makes the row's value an amount of gold, type 1 makes it a car id. With no row or
        // another type, both kinds of reward are hidden.
        var gold = row != null && row.type == 0;
        var car = row != null && row.type == 1;
        foreach (var g in m_GoldIcon) g.SetActive(gold);
        foreach (var v in m_Value)
        {
            v.SceneObject.SetActive(gold);
            if (gold) v.Text = row!.value.ToString(StringUtil.Culture);
        }
        foreach (var c in m_CarIcon)
        {
            c.SetActive(car);
            if (car && c.GetComponent<Image>() is { } img) img.Sprite = TableManager.Instance.GetCar(row!.value)?.icon;
        }
        var day = StringUtil.ToStringValueIngameText("attendanceday", m_Day);
        foreach (var d in m_DayLabel) d.Text = day;
    }
}
