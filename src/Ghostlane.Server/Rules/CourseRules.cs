using Ghostlane.Protocol.Tables;

namespace Ghostlane.Server.Rules;

/// <summary>What the server knows of one course: its table row, its scene summary (when present) and the fastest any car can go on it.</summary>
public sealed record CourseRules(GameData.Course Row, CourseSummary? Summary, float MaxSpeed)
{
    /// <summary>Server track id, which is the course row's id.</summary>
    public int ServerId => Row.id;

    /// <summary>Laps of a race: the table's value, the scene's when the table has none.</summary>
    public int Laps => Row.lap > 0 ? Row.lap : Summary?.Laps ?? 0;

    /// <summary>Shortest time in milliseconds in which any car can cover the race (lane 0's laps on either lane), or 0 when the geometry is unknown.</summary>
    public int MinimumTimeMs()
    {
        if (Summary == null || Laps <= 0 || MaxSpeed <= 0)
            return 0;
        float distance = Laps * Summary.LaneLength[0];
        return (int)(distance / MaxSpeed * 1000f);
    }
}
