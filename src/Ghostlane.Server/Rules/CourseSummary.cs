namespace Ghostlane.Server.Rules;

/// <summary>Derived geometry of a course scene: each lane's length and start distance, and the laps.</summary>
public sealed record CourseSummary(float[] LaneLength, float[] StartPosition, int Laps);
