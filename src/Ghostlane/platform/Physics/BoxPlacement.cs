using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>World placement of an object as the physics needs it: position, rotation and lossy scale.</summary>
public readonly record struct BoxPlacement(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    /// <summary>The placement at the origin, unrotated and unscaled.</summary>
    public static BoxPlacement Identity => new(Vector3.Zero, Quaternion.Identity, Vector3.One);
}
