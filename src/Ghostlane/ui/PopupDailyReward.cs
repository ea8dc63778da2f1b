/*
 * Shows the attendance days as slots and follows up the reward of the current day. OnLayout
 * collects the slots, OnActivate works out the day, loads them and starts the server routine, and
 * ClickClose uses the stored day to decide whether a car screen follows.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The daily reward: one slot per attendance day, today's reward claimed from the server as the popup opens.</summary>
public partial class PopupDailyReward : SPController
{
    public readonly List<UIDailyRewardSlot> m_SlotList = new();
    public int m_Attendance;

    public override void OnLayout()
    {
        // Counts up from Day1 until a name is missing, so numbering needs no gaps: Day1, Day2 and
        // Day4 would give two slots.
        for (var day = 1; ; day++)
        {
            var o = Part("Panel/Days/Day" + day);
            if (o == null) break;
            var slot = o.GetComponent<UIDailyRewardSlot>() ?? o.AddComponent<UIDailyRewardSlot>();
            slot.m_Day = day;
            slot.Bind();
            m_SlotList.Add(slot);
        }
        Wire("Panel/Close", ClickClose);
    }

    public override void OnActivate()
    {
        var main = GameMain.Instance;
        // Attendance 3 makes today 4: slots 1 to 3 load as collected, 4 as today, 5 onwards as to
        // come. Without mission data today is 1.
        var today = (main?.m_MissionData?.Attendance ?? 0) + 1;
        main?.LogEvent("dailyrewards", "day_" + today, false);
        // Kept for ClickClose, which must look up this same day's row even if the attendance count
        // has changed meanwhile.
        m_Attendance = today;
        UpdateList(today);
        if (main != null) main.StartRoutine(main.OnJoinAttenceEvent());
        PlaySound("UI_Lobby_Race");
        var row = Data.TableManager.Instance.GetAttendance(today);
        if (row != null && row.type == 0) StartRoutine(CountGold());
    }

    private static IEnumerator<object?> CountGold()
    {
        yield return Wait.RealSeconds(1f);
        GameMain.Instance?.SetGoldEffect(false);
    }

    public void UpdateList(int day)
    {
        foreach (var s in m_SlotList) s.Load(SlotState(s.m_Day, day));
    }

    public void ClickClose()
    {
        var main = GameMain.Instance;
        main?.LogEvent("dailyrewards", "day_" + (m_Attendance - 1), true);
        PlaySound("UI_Common_Confirm");
        var manager = SPManager.Instance;
        manager?.Close(SceneName);
        var row = Data.TableManager.Instance.GetAttendance(m_Attendance);
        // Only a type 1 row leads on, passing its value to the car screen once the lobby is
        // closed.
        if (row != null && row.type == 1)
        {
            manager?.Close(ScreenNames.SceneLobby);
            manager?.Open(ScreenNames.SceneCar, new SceneCarData(row.value, false));
        }
    }
}
