using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// A rigid body on its object. Kinematic, it follows the object's world pose at every physics step; simulated, it
/// owns that pose and writes it back to the object after every step. Settings made before the object is active
/// are kept and applied when it becomes active.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private bool m_IsKinematic;
    private bool m_UseGravity = true;
    private float m_Mass = 1f;
    private float m_Drag;
    private float m_AngularDrag = 0.05f;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;
    [NonSerialized] private PhysicsBody? m_Body;
    [NonSerialized] private PhysicsWorld? m_World;

    /// <summary>Moved only by its object (true) or simulated by the physics (false).</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set { m_IsKinematic = value; if (m_Body is not null) m_Body.IsKinematic = value; }
    }

    /// <summary>Whether gravity pulls the body while it is simulated.</summary>
    public bool UseGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; if (m_Body is not null) m_Body.UseGravity = value; }
    }

    /// <summary>Mass of the body (positive).</summary>
    public float Mass
    {
        get => m_Mass;
        set { m_Mass = value > 0f && float.IsFinite(value) ? value : m_Mass; if (m_Body is not null) m_Body.Mass = m_Mass; }
    }

    /// <summary>Speed lost per second while simulated.</summary>
    public float Drag
    {
        get => m_Drag;
        set { m_Drag = MathF.Max(0f, value); if (m_Body is not null) m_Body.Drag = m_Drag; }
    }

    /// <summary>Spin lost per second while simulated.</summary>
    public float AngularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = MathF.Max(0f, value); if (m_Body is not null) m_Body.AngularDrag = m_AngularDrag; }
    }

    /// <summary>World velocity, units per second.</summary>
    public Vector3 Velocity
    {
        get => m_Body?.Velocity ?? m_Velocity;
        set { m_Velocity = value; if (m_Body is not null) m_Body.Velocity = value; }
    }

    /// <summary>World angular velocity, radians per second about its axis.</summary>
    public Vector3 AngularVelocity
    {
        get => m_Body?.AngularVelocity ?? m_AngularVelocity;
        set { m_AngularVelocity = value; if (m_Body is not null) m_Body.AngularVelocity = value; }
    }

    /// <summary>True once a simulated body has settled (sleeping or all but still).</summary>
    public bool IsSleeping => m_Body?.IsSleeping ?? false;

    internal PhysicsBody? Body => m_Body;

    /// <summary>A force through the body's centre; see <see cref="AddForceAtPosition"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => m_Body?.AddForce(force, mode);

    /// <summary>
    /// A force at a world point: a <see cref="ForceMode.Force"/> acts over exactly the next physics step (impulse =
    /// force × 0.02 s), an <see cref="ForceMode.Impulse"/> is applied whole at that step. Ignored while kinematic.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force) => m_Body?.AddForceAtPosition(force, point, mode);

    public override void OnActivate()
    {
        m_World = PhysicsWorld.Of(SceneObject);
        if (m_World is null) return;
        m_Body = m_World.CreateBody();
        m_Body.Owner = this;
        m_Body.ReadPose = () => new BoxPlacement(Transform.Position, Transform.Rotation, Transform.LossyScale);
        m_Body.WritePose = (p, q) => { Transform.Position = p; Transform.Rotation = q; };
        m_Body.Mass = m_Mass;
        m_Body.Drag = m_Drag;
        m_Body.AngularDrag = m_AngularDrag;
        m_Body.UseGravity = m_UseGravity;
        m_Body.PullPose();
        m_Body.IsKinematic = m_IsKinematic;
        m_Body.Velocity = m_Velocity;
        m_Body.AngularVelocity = m_AngularVelocity;
    }

    public override void OnDeactivate()
    {
        if (m_Body is not null)
        {
            m_Velocity = m_Body.Velocity;
            m_AngularVelocity = m_Body.AngularVelocity;
            m_World?.RemoveBody(m_Body);
        }
        m_Body = null;
        m_World = null;
    }
}
