namespace Ghostlane.Protocol.Wire;

/// <summary>One row of a challenge ranking; <c>track</c> is the challenge id.</summary>
public sealed class Ranking
{
    public int track;
    public int ranking;
    public string nickname = "";
    public int timerecord;
}
