namespace Ghostlane.UI;

/// <summary>What a finished race hands the result popup.</summary>
public sealed class PopupResultData
{
    /// <summary>0 clear, 1 time-out, 2 game over.</summary>
    public int type;
    public float time;
    public int star;
    public int reward;
    public int[] processMission = [];
    public int[] completeMission = [];
    public int processChallengeMission = -1;
    public int completeChallengeMission = -1;
    public bool continuegame;
}
