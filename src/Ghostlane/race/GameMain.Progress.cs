using Ghostlane.Data;

namespace Ghostlane.Race;

/// <summary>Which courses are open, which course the lobby offers, which cars the player owns and how a car is earned.</summary>
public partial class GameMain
{
    /// <summary>Course k opens once k best-time entries exist; course 0 is always open.</summary>
    public bool GetTrackLock(int track) => m_TrackRecord.Count < track;

    public bool IsClearStage(int stageid) => stageid >= 0 && stageid < m_TrackRecord.Count;

    /// <summary>The first course not yet cleared; with every course cleared, the one after the last cleared, wrapping to 0.</summary>
    public int GetLastTrack()
    {
        int c = TableManager.Instance.m_Course.Count;
        int r = m_TrackRecord.Count;
        if (c <= 0)
            return 0;
        if (r == c)
            return ((m_LastStageId + 1) % c + c) % c;
        return Math.Clamp(r, 0, c - 1);
    }

    public bool IsHaveCar(int id)
    {
        var car = TableManager.Instance.GetCar(id);
        return car != null && car.unlock == "free" || m_HaveCar.Contains(id);
    }

    /// <summary>The unlock kinds a mission counter earns.</summary>
    public static readonly IReadOnlySet<string> MissionKinds = new HashSet<string> { "outofcontrol", "crash", "playgame", "3star_clear", "challenge", "attendance", "stageclear" };

    /// <summary>Whether a mission car of the tab (−1 for all) has reached its target and waits to be claimed.</summary>
    public bool NewCar(int tab)
    {
        foreach (var car in TableManager.Instance.m_Car.Values)
        {
            if (car.group is 99 or 11)
                continue;
            if (tab != -1 && tab != car.group)
                continue;
            // Only a mission car can be claimed; any other kind (an event car) comes from the server alone.
            if (IsHaveCar(car.id) || !MissionKinds.Contains(car.unlock))
                continue;
            if (GetMissionValue(car.id, car.unlock_base) >= car.unlock_param)
                return true;
        }
        return false;
    }

    /// <summary>The localised name of a challenge.</summary>
    public static string ChallengeName(int id)
    {
        string key = "challenge_" + id;
        return StringUtil.GetIngameText(key);
    }

    /// <summary>The localised condition text of an unlock kind.</summary>
    public string GetUnlockCondition(string unlock, int unlockparam, int unlockbase)
    {
        // The key is built from the kind; the text table holds one per kind.
        string key = "mission_" + unlock;
        string pattern = StringUtil.GetIngameText(key);
        try
        {
            return unlock == "challenge"
                ? string.Format(pattern, ChallengeName(unlockbase), unlockparam)
                : string.Format(pattern, unlockparam);
        }
        catch (FormatException)
        {
            // A broken pattern in the text table shows as it stands rather than ending the screen.
            return pattern;
        }
    }
}
