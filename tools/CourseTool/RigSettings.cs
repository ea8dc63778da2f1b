namespace Ghostlane.Tools.CourseTool;

/// <summary>The values every trackside rig of the course scenes is written with; the framing check films with the same.</summary>
public sealed record RigSettings
{
    public static readonly RigSettings Default = new();

    public float TargetLift { get; init; } = 0.3f;
    public float TargetSize { get; init; } = 2.5f;
    public float FovMin { get; init; } = 16f;
    public float FovMax { get; init; } = 60f;
    public float FovDamp { get; init; } = 1.5f;
    public float RailBack { get; init; } = 60f;
    public float DollyDamp { get; init; } = 1.2f;
    public float DeadZone { get; init; } = 0.3f;
    public float RotateDamp { get; init; } = 0.6f;

    /// <summary>The race camera's lens before a rig takes it over.</summary>
    public float CameraFov { get; init; } = 40f;
}
