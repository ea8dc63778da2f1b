using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The car's physics body as the car drives it: kinematic on the rail, launched when it leaves it.</summary>
public interface ICarBody
{
    /// <summary>The body's own object, a child of the car.</summary>
    Transform Transform { get; }

    bool IsKinematic { get; set; }

    Vector3 Velocity { get; set; }

    /// <summary>World axis times radians per second.</summary>
    Vector3 AngularVelocity { get; set; }

    /// <summary>A force at a world point, acting over the next physics step.</summary>
    void AddForceAtPosition(Vector3 force, Vector3 point);
}
