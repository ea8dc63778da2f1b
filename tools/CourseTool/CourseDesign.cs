namespace Ghostlane.Tools.CourseTool;

/// <summary>One authored course: its file name, title, setting, lap count, drive and layout choices.</summary>
public sealed record CourseDesign(
    string Name,
    string Title,
    string Setting,
    int Laps,
    string Drive,
    float Scale = 1f,
    int Segment = 12,
    float SideOffset = 5f,
    float StartPosition = 55f,
    string Features = "");
