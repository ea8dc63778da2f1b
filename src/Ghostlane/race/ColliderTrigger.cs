using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Race;

/// <summary>A track prop (cone, barrel, bale): a kinematic trigger until a car hits it, then a loose solid body knocked away.</summary>
public class ColliderTrigger : Behaviour
{
    /// <summary>Speed the prop is knocked away with, units per second.</summary>
    public const float KnockSpeed = 2f;

    public Rigidbody? m_Rigidbody;
    public Collider? m_Collider;

    public override void OnCreate()
    {
        m_Rigidbody ??= GetComponent<Rigidbody>();
        m_Collider ??= GetComponent<Collider>();
        if (m_Rigidbody is not null)
        {
            m_Rigidbody.IsKinematic = true;
            m_Rigidbody.UseGravity = true;
        }
        if (m_Collider is not null) m_Collider.IsTrigger = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        Car? car = other.Object.GetComponentInParent<Car>(includeInactive: true);
        if (car is null) return;
        car.OnPropHit();
        if (m_Collider is not null) m_Collider.IsTrigger = false;
        if (m_Rigidbody is null) return;
        m_Rigidbody.IsKinematic = false;
        Vector3 away = Transform.Position - car.Transform.Position;
        m_Rigidbody.Velocity = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) * KnockSpeed : Vector3.Zero;
    }
}
