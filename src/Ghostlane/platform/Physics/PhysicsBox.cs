using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Ghostlane.Platform;

/// <summary>
/// A box collider of a <see cref="PhysicsWorld"/>: a centre and size in its object's frame, solid or a trigger,
/// attached to a body or standing still in the world.
/// </summary>
public sealed class PhysicsBox
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;
    private bool m_IsTrigger;
    private bool m_Enabled = true;
    private PhysicsBody? m_Body;

    internal PhysicsBox(int id) => Id = id;

    /// <summary>Registration order in the world; trigger notices go out in this order.</summary>
    public int Id { get; }

    /// <summary>Where the collider's object is in the world (position, rotation, lossy scale).</summary>
    public Func<BoxPlacement> Placement { get; set; } = () => BoxPlacement.Identity;

    /// <summary>Free data of the owner (the collider component).</summary>
    public object? Owner { get; set; }

    /// <summary>Called on each of the two colliders of a trigger pair: the other collider, and whether the overlap just began.</summary>
    public Action<PhysicsBox, bool>? TriggerNotice { get; set; }

    /// <summary>Centre of the box in its object's frame.</summary>
    public Vector3 Center { get => m_Center; set { if (m_Center != value) { m_Center = value; Touch(); } } }

    /// <summary>Full size of the box in its object's frame.</summary>
    public Vector3 Size { get => m_Size; set { if (m_Size != value) { m_Size = Vector3.Abs(value); Touch(); } } }

    /// <summary>A trigger never collides; it only reports overlaps.</summary>
    public bool IsTrigger { get => m_IsTrigger; set { if (m_IsTrigger != value) { m_IsTrigger = value; Touch(); } } }

    /// <summary>A disabled collider neither collides nor reports.</summary>
    public bool Enabled { get => m_Enabled; set { if (m_Enabled != value) { m_Enabled = value; Touch(); } } }

    /// <summary>The body that carries this collider, or none for scenery that never moves by physics.</summary>
    public PhysicsBody? Body
    {
        get => m_Body;
        set
        {
            if (m_Body == value) return;
            Touch();
            m_Body = value;
            Touch();
        }
    }

    internal RigidBodyShape? Shape { get; set; }

    internal List<RigidBody> StaticNatives { get; } = new();

    internal BoxPlacement LastStaticPlacement { get; set; }

    internal bool Removed { get; set; }

    internal bool Dirty { get; set; } = true;

    /// <summary>The box as it stands in the world now.</summary>
    public OrientedBox WorldBox()
    {
        BoxPlacement p = Placement();
        Vector3 scale = Vector3.Abs(p.Scale);
        Vector3 center = p.Position + Vector3.Transform(m_Center * p.Scale, p.Rotation);
        return new OrientedBox(center, p.Rotation, m_Size * scale * 0.5f);
    }

    private void Touch()
    {
        Dirty = true;
        if (m_Body is not null) m_Body.ShapesDirty = true;
    }
}
