using Ghostlane.Data;

namespace Ghostlane.Race;

/// <summary>The mission counters and what one race did to the car missions and the challenge opening.</summary>
public partial class GameMain
{
    /// <summary>The current value of a car's mission counter, by its unlock kind.</summary>
    public int GetMissionValue(int id, int unlockbase)
    {
        var car = TableManager.Instance.GetCar(id);
        if (car == null)
            return 0;
        var md = m_MissionData;
        return car.unlock switch
        {
            "outofcontrol" => md?.OutOfControl ?? 0,
            "crash" => md?.Crash ?? 0,
            "playgame" => md?.GamePlay ?? 0,
            "3star_clear" => Get3StarClearCount(),
            "challenge" => GetChallengeClearCount(unlockbase),
            "attendance" => md?.Attendance ?? 0,
            "stageclear" => m_TrackRecord.Count,
            "gold" => md?.Gold ?? 0,
            _ => 0,
        };
    }

    /// <summary>Records which car missions one event advanced (first car still short of its target) or completed.</summary>
    public void UpdateMission(string evt, int current, int next, int unlockbase)
    {
        foreach (var car in TableManager.Instance.m_Car.Values)
        {
            if (IsHaveCar(car.id) || car.unlock != evt || car.group == 11)
                continue;
            int target = car.unlock_param;
            if (evt == "stageclear")
            {
                if (current == target)
                    m_CompleteMission.Add(car.id);
                continue;
            }
            if (evt == "challenge")
            {
                if (car.unlock_base != unlockbase)
                    continue;
                (current == target ? m_CompleteMission : m_ProcessMission).Add(car.id);
                return;
            }
            if (current < target && next < target)
            {
                m_ProcessMission.Add(car.id);
                return;
            }
            if (current < target && next == target)
            {
                m_CompleteMission.Add(car.id);
                return;
            }
        }
    }

    /// <summary>Challenge opening by stars: the first challenge the race brought closer, or the first it opened.</summary>
    public void UpdateChallengeMission(int current, int next)
    {
        foreach (var c in TableManager.Instance.m_Challenge.Values)
        {
            int s = c.starneeds;
            if (current < s && next < s)
            {
                m_ProcessChallengeMission = c.id;
                return;
            }
            if (current < s && s <= next)
            {
                m_CompleteChallengeMission = c.id;
                return;
            }
        }
    }
}
