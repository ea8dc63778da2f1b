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

    /// <summary>The rail reaches forward from the rig (a rig ahead of the cars) rather than back.</summary>
    public bool RailAhead { get; init; }

    /// <summary>Both rail ends along the rig's right axis, the lane's direction.</summary>
    public (float X1, float X2) Rail => RailAhead ? (0f, RailBack) : (-RailBack, 0f);
    public float DollyDamp { get; init; } = 1.2f;
    public float DeadZone { get; init; } = 0.3f;
    public float RotateDamp { get; init; } = 0.6f;

    /// <summary>The race camera's lens before a rig takes it over.</summary>
    public float CameraFov { get; init; } = 40f;
}
