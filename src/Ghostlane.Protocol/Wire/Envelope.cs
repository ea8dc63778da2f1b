namespace Ghostlane.Protocol.Wire;

/// <summary>
/// Every server reply: each field optional, absent fields stay null and are not applied.
/// The game controller knows it as its <c>Data</c> record.
/// </summary>
public sealed class Envelope
{
    public Account[]? account;
    public ReplayData[]? replaydata;
    public Result[]? socialresult;
    public StageRecord[]? stagerecord;
    public CarStat[]? carstat;
    public CourseStat[]? coursestat;
    public RecordStat[]? recordstat;
    public Ranking[]? challengeranking;
    public Ranking[]? mychallengeranking;
    public MissionData[]? mission;
    public Attendance[]? attendance;
    public ChallengeClear[]? challengeclear;
    public Gold[]? gold;
    public Result[]? buyresult;
    public Result[]? continueresult;
    public Result[]? continuegameresult;
    public int[]? havecar;
    public int[]? challenupdateleft;
    public int[]? expectedrank;
    public StarClearCount[]? starclearcount;
    /// <summary>Session token of a login reply; later requests carry it as a bearer token.</summary>
    public string? token;
}
