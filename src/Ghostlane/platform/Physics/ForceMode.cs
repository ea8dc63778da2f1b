namespace Ghostlane.Platform;

/// <summary>How a force given to a body is turned into a change of its velocity at the next step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the whole next step and scaled by the mass.</summary>
    Force = 0,
    /// <summary>An acceleration, acting over the whole next step whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>An impulse, applied at once at the next step and scaled by the mass.</summary>
    Impulse = 1,
    /// <summary>A velocity change, applied at once at the next step whatever the mass.</summary>
    VelocityChange = 2,
}
