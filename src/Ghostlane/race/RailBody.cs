using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>The car's physics body as the car drives it: the <see cref="Rigidbody"/> on the same object, behind <see cref="ICarBody"/>.</summary>
public class RailBody : Behaviour, ICarBody
{
    public Rigidbody? m_Rigidbody;

    private Rigidbody Body => m_Rigidbody ??= GetComponent<Rigidbody>() ?? SceneObject.AddComponent<Rigidbody>();

    public bool IsKinematic { get => Body.IsKinematic; set => Body.IsKinematic = value; }

    public Vector3 Velocity { get => Body.Velocity; set => Body.Velocity = value; }

    public Vector3 AngularVelocity { get => Body.AngularVelocity; set => Body.AngularVelocity = value; }

    public void AddForceAtPosition(Vector3 force, Vector3 point) => Body.AddForceAtPosition(force, point, ForceMode.Force);
}
