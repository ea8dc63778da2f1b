using Ghostlane.Data;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The result popup's timed steps and the text rules it fills them with.</summary>
public partial class PopupResult
{
    /// <summary>Mission rows ever shown.</summary>
    public const int MaxMissionRows = 3;

    public int m_Step;
    public float m_Timer;

    /// <summary>Seconds the step lasts; −1 waits for the player.</summary>
    public float m_StepTime;

    public float m_HideTime = 2f;

    /// <summary>One frame of the step clock on real time: returns the step to enter now, or −1 to stay.</summary>
    public int TickSteps(float realDelta, bool continuePending)
    {
        if (!continuePending) m_Timer += realDelta;
        if (m_Timer >= m_StepTime && m_Step <= 1 && !continuePending && m_StepTime != -1f) return m_Step + 1;
        return -1;
    }

    /// <summary>Completed car missions first, then those under way, then the challenge mission completed or under way.</summary>
    public static List<MissionResult> BuildMissionResults(PopupResultData data)
    {
        var list = new List<MissionResult>();
        foreach (var id in data.completeMission) list.Add(new MissionResult(id, 1, 1));
        foreach (var id in data.processMission) list.Add(new MissionResult(id, 0, 1));
        if (data.completeChallengeMission != -1) list.Add(new MissionResult(data.completeChallengeMission, 1, 0));
        if (data.processChallengeMission != -1) list.Add(new MissionResult(data.processChallengeMission, 0, 0));
        return list;
    }

    /// <summary>The completed car missions, in list order, that each get a mission-complete popup.</summary>
    public static Queue<int> MissionCompleteQueue(IEnumerable<MissionResult> results) =>
        new(results.Where(r => r.state == 1 && r.type == 1).Select(r => r.id));

    /// <summary>A top percent given in hundredths: whole percent from 1 % up, two decimals below.</summary>
    public static string TopPercentText(int p) =>
        p >= 100 ? (p / 100).ToString(StringUtil.Culture) : string.Format(StringUtil.Culture, "{0}.{1:00}", p / 100, p % 100);

    /// <summary>The rewarded video's reward type for the stars of a clear.</summary>
    public static int RewardAdsType(int star) => star switch { 1 => 7001, 2 => 7002, 3 => 7003, _ => 7004 };

    /// <summary>Top inset of the mission list: a clear leaves room for the stars.</summary>
    public static int MissionListTop(int type) => type == 0 ? 125 : 250;
}
