namespace Ghostlane.Race;

/// <summary>What the result popup is given when a race ends.</summary>
public sealed class PopupResultData
{
    /// <summary>0 clear, 1 time-out, 2 game over (out of control or crash).</summary>
    public int type;

    /// <summary>Race time of a clear in seconds.</summary>
    public float time;

    public int star;

    public int reward;

    public int[] processMission = [];

    public int[] completeMission = [];

    public int processChallengeMission = -1;

    public int completeChallengeMission = -1;

    /// <summary>The race had been continued after a game over.</summary>
    public bool continuegame;

    /// <summary>How the race ended, before game overs are merged: 0 clear, 1 time-out, 2 out of control, 3 crash.</summary>
    public int resultType;
}
