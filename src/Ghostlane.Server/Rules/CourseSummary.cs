namespace Ghostlane.Server.Rules;

/// <summary>Derived geometry of a course scene: each lane's length and start distance, the laps, and the lanes' shape when the scene's rail could be read.</summary>
public sealed record CourseSummary(float[] LaneLength, float[] StartPosition, int Laps, CourseLanes? Lanes = null);
