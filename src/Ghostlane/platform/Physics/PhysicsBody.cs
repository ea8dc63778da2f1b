using System.Numerics;
using Jitter2.Dynamics;

namespace Ghostlane.Platform;

/// <summary>
/// One rigid body of a <see cref="PhysicsWorld"/>. Kinematic bodies follow the pose that <see cref="ReadPose"/>
/// gives at each step; simulated bodies own their pose and hand it to <see cref="WritePose"/> after each step.
/// </summary>
public sealed class PhysicsBody
{
    private readonly PhysicsWorld m_World;
    private bool m_Kinematic = true;
    private bool m_UseGravity = true;
    private float m_Mass = 1f;
    private float m_Drag;
    private float m_AngularDrag = 0.05f;
    private Vector3 m_Velocity;
    private Vector3 m_AngularVelocity;
    // Forces wait for the next step, so that velocities set in the same frame are not overwritten by them.
    private readonly List<(Vector3 Impulse, Vector3 Point)> m_Pending = new();

    internal PhysicsBody(PhysicsWorld world, RigidBody body)
    {
        m_World = world;
        Native = body;
        Position = Vector3.Zero;
        Rotation = Quaternion.Identity;
        ApplyDamping();
    }

    // The library damps per step; a rate per second is what a scene author can reason about.
    private void ApplyDamping()
    {
        float dt = m_World.FixedStep;
        Native.Damping = (Math.Clamp(1f - MathF.Exp(-m_Drag * dt), 0f, 1f), Math.Clamp(1f - MathF.Exp(-m_AngularDrag * dt), 0f, 1f));
    }

    internal RigidBody Native { get; }

    internal bool ShapesDirty { get; set; } = true;

    internal bool Removed { get; set; }

    /// <summary>Where a kinematic body takes its pose from at every step (its object's world pose).</summary>
    public Func<BoxPlacement>? ReadPose { get; set; }

    /// <summary>Where a simulated body puts its pose after every step (its object's world pose).</summary>
    public Action<Vector3, Quaternion>? WritePose { get; set; }

    /// <summary>Free data of the owner (the component that holds the body).</summary>
    public object? Owner { get; set; }

    /// <summary>Current world position of the body.</summary>
    public Vector3 Position { get; private set; }

    /// <summary>Current world rotation of the body.</summary>
    public Quaternion Rotation { get; private set; }

    /// <summary>Kinematic bodies are moved only by their object; simulated ones fall, collide and are pushed.</summary>
    public bool IsKinematic
    {
        get => m_Kinematic;
        set
        {
            if (m_Kinematic == value) return;
            m_Kinematic = value;
            if (!value) PullPose();
            ApplyMotionType();
        }
    }

    /// <summary>Whether gravity accelerates the body while it is simulated.</summary>
    public bool UseGravity
    {
        get => m_UseGravity;
        set { m_UseGravity = value; Native.AffectedByGravity = value; }
    }

    /// <summary>Mass of the body; the inertia follows the solid boxes scaled to this mass.</summary>
    public float Mass
    {
        get => m_Mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive");
            m_Mass = value;
            ShapesDirty = true;
        }
    }

    /// <summary>Loss of speed per second while simulated (0 keeps the speed of a flight).</summary>
    public float Drag
    {
        get => m_Drag;
        set { m_Drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Loss of spin per second while simulated.</summary>
    public float AngularDrag
    {
        get => m_AngularDrag;
        set { m_AngularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity
    {
        get => m_Velocity;
        set
        {
            m_Velocity = Finite(value);
            if (!m_Kinematic) { Native.Velocity = m_Velocity.ToJ(); Native.SetActivationState(true); }
        }
    }

    /// <summary>World angular velocity in radians per second (axis times rate).</summary>
    public Vector3 AngularVelocity
    {
        get => m_AngularVelocity;
        set
        {
            m_AngularVelocity = Finite(value);
            if (!m_Kinematic) { Native.AngularVelocity = m_AngularVelocity.ToJ(); Native.SetActivationState(true); }
        }
    }

    /// <summary>True while the simulation considers the body at rest (asleep or nearly still).</summary>
    public bool IsSleeping => !m_Kinematic && (!Native.IsActive || (m_Velocity.LengthSquared() < 1e-4f && m_AngularVelocity.LengthSquared() < 1e-4f));

    /// <summary>Adds a force through the centre of mass; see <see cref="AddForceAtPosition"/>.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForceAtPosition(force, Position, mode);

    /// <summary>
    /// Adds a force at a world point. <see cref="ForceMode.Force"/> and <see cref="ForceMode.Acceleration"/> act over
    /// exactly the next step (impulse = force × step); the impulse forms are applied whole at the next step.
    /// Kinematic bodies ignore forces.
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        if (m_Kinematic || !JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(point)) return;
        float dt = m_World.FixedStep;
        Vector3 impulse = mode switch
        {
            ForceMode.Force => force * dt,
            ForceMode.Acceleration => force * dt * m_Mass,
            ForceMode.Impulse => force,
            ForceMode.VelocityChange => force * m_Mass,
            _ => throw new ArgumentOutOfRangeException(nameof(mode)),
        };
        m_Pending.Add((impulse, point));
    }

    internal void ApplyPending()
    {
        if (m_Kinematic || m_Pending.Count == 0) return;
        Native.Velocity = m_Velocity.ToJ();
        Native.AngularVelocity = m_AngularVelocity.ToJ();
        foreach (var (impulse, point) in m_Pending)
        {
            var j = impulse.ToJ();
            var p = point.ToJ();
            Native.ApplyImpulse(j, p);
        }
        m_Pending.Clear();
        m_Velocity = Native.Velocity.ToNumerics();
        m_AngularVelocity = Native.AngularVelocity.ToNumerics();
    }

    internal void ClearPending() => m_Pending.Clear();

    internal void PullPose()
    {
        if (ReadPose is null) return;
        BoxPlacement p = ReadPose();
        if (!JitterConvert.IsFinite(p.Position) || !JitterConvert.IsFinite(p.Rotation)) return;
        SetPose(p.Position, Quaternion.Normalize(p.Rotation));
    }

    internal void SetPose(Vector3 position, Quaternion rotation)
    {
        if (Position != position) Native.Position = position.ToJ();
        if (Rotation != rotation) Native.Orientation = rotation.ToJ();
        Position = position;
        Rotation = rotation;
    }

    internal void ReadBack()
    {
        Vector3 p = Native.Position.ToNumerics();
        Quaternion q = Native.Orientation.ToNumerics();
        Vector3 v = Native.Velocity.ToNumerics();
        Vector3 w = Native.AngularVelocity.ToNumerics();
        if (!JitterConvert.IsFinite(p) || !JitterConvert.IsFinite(q) || !JitterConvert.IsFinite(v) || !JitterConvert.IsFinite(w))
        {
            // A broken solve must never reach the scene: keep the last good pose and stop the body.
            Native.Position = Position.ToJ();
            Native.Orientation = Rotation.ToJ();
            Native.Velocity = default;
            Native.AngularVelocity = default;
            m_Velocity = Vector3.Zero;
            m_AngularVelocity = Vector3.Zero;
            return;
        }
        Position = p;
        Rotation = Quaternion.Normalize(q);
        m_Velocity = v;
        m_AngularVelocity = w;
        WritePose?.Invoke(Position, Rotation);
    }

    internal void ApplyMotionType()
    {
        ClearPending();
        if (m_Kinematic)
        {
            Native.MotionType = MotionType.Kinematic;
            Native.Velocity = default;
            Native.AngularVelocity = default;
        }
        else
        {
            Native.MotionType = MotionType.Dynamic;
            // Thrown cars spin fast enough to tunnel into the ground within one step without it.
            Native.EnableCcd = true;
            Native.AffectedByGravity = m_UseGravity;
            Native.Velocity = m_Velocity.ToJ();
            Native.AngularVelocity = m_AngularVelocity.ToJ();
            Native.SetActivationState(true);
        }
    }

    private static Vector3 Finite(Vector3 v) => JitterConvert.IsFinite(v) ? v : Vector3.Zero;
}
