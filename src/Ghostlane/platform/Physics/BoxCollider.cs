using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// A box collider: a centre and size in its object's frame. It belongs to the nearest <see cref="Rigidbody"/> on its
/// object or above; without one it is fixed scenery. Trigger overlaps are reported to the behaviours on its object.
/// </summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Center;
    private Vector3 m_Size = Vector3.One;
    [NonSerialized] private PhysicsBox? m_Box;
    [NonSerialized] private PhysicsWorld? m_World;
    [NonSerialized] private int m_BodyVersion = -1;

    /// <summary>Centre of the box in its object's frame.</summary>
    public Vector3 Center { get => m_Center; set => m_Center = value; }

    /// <summary>Full size of the box in its object's frame.</summary>
    public Vector3 Size { get => m_Size; set => m_Size = Vector3.Abs(value); }

    /// <summary>The body this collider moves with, if any.</summary>
    public Rigidbody? AttachedRigidbody => m_Box?.Body?.Owner as Rigidbody;

    /// <summary>The collider as it stands in the world now.</summary>
    public OrientedBox WorldBox
    {
        get
        {
            Vector3 scale = Transform.LossyScale;
            Vector3 center = Transform.Position + Vector3.Transform(m_Center * scale, Transform.Rotation);
            return new OrientedBox(center, Transform.Rotation, m_Size * Vector3.Abs(scale) * 0.5f);
        }
    }

    public override void OnActivate()
    {
        m_World = PhysicsWorld.Of(SceneObject);
        if (m_World is null) return;
        m_Box = m_World.CreateBox();
        m_Box.Owner = this;
        m_Box.Placement = () => new BoxPlacement(Transform.Position, Transform.Rotation, Transform.LossyScale);
        m_Box.TriggerNotice = Notice;
        m_BodyVersion = -1;
        m_World.Syncing += Sync;
        Sync();
    }

    public override void OnDeactivate()
    {
        if (m_World is not null)
        {
            m_World.Syncing -= Sync;
            if (m_Box is not null) m_World.RemoveBox(m_Box);
        }
        m_Box = null;
        m_World = null;
    }

    // Settings are read at every step, so a switch between trigger and solid takes effect at the next step.
    private void Sync()
    {
        if (m_Box is null || m_World is null) return;
        m_Box.Center = m_Center;
        m_Box.Size = m_Size;
        m_Box.IsTrigger = IsTrigger;
        m_Box.Enabled = Enabled;
        if (m_BodyVersion != m_World.BodyVersion)
        {
            m_BodyVersion = m_World.BodyVersion;
            m_Box.Body = SceneObject.GetComponentInParent<Rigidbody>()?.Body;
        }
    }

    private void Notice(PhysicsBox other, bool enter)
    {
        if (other.Owner is not Collider collider || !IsActiveAndEnabled) return;
        var runtime = SceneObject.Runtime;
        foreach (Behaviour b in SceneObject.Components.ToArray())
        {
            if (!b.IsActiveAndEnabled) continue;
            if (runtime is null)
            {
                if (enter) b.OnTriggerEnter(collider); else b.OnTriggerStay(collider);
                continue;
            }
            if (enter) runtime.Invoke(b, () => b.OnTriggerEnter(collider), "OnTriggerEnter");
            else runtime.Invoke(b, () => b.OnTriggerStay(collider), "OnTriggerStay");
        }
    }
}
