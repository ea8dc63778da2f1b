/*
 * Stores an object's local position, rotation and scale and its place in the parent-child tree,
 * and computes world values from them on request. World reads recurse through the parents and
 * nothing is cached, so a change to an ancestor shows in the next read below it. World setters
 * convert the value into the parent's space and store only the local result. SetParent runs its
 * link changes inside the scene object's ChangeParent, which also updates the scene's root list. A
 * transform without a parent is a root, and its sibling order is then kept by the scene.
 */
using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Placement of a scene object: local pose relative to its parent, world pose derived; left-handed (x right, y up, z forward).</summary>
public sealed class Transform
{
    private Transform? m_Parent;
    /// <summary>
    /// Mirrors m_Parent from the other side: a child listed here should point back to this
    /// transform, so link changes must update both. List order is the sibling order that searches
    /// and pre-order walks follow.
    /// </summary>
    private readonly List<Transform> m_Children = new();
    private Vector3 m_LocalPosition;
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalScale = Vector3.One;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>The object this transform places.</summary>
    public SceneObject SceneObject { get; }

    public Transform? Parent => m_Parent;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];
    public IReadOnlyList<Transform> Children => m_Children;

    public Transform Root
    {
        get
        {
            // A transform without a parent returns itself. SceneObject.Scene relies on this walk,
            // because an object placed under a parent has its own scene reference cleared.
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => m_LocalPosition; set => m_LocalPosition = value; }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        // Normalizing keeps the rotation at unit length, which lets the inverse methods use the
        // conjugate as the inverse and stops repeated Rotate calls from accumulating drift.
        set => m_LocalRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale { get => m_LocalScale; set => m_LocalScale = value; }

    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(m_LocalRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get => m_Parent == null ? m_LocalPosition : m_Parent.TransformPoint(m_LocalPosition);
        set => m_LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => m_Parent == null ? m_LocalRotation : Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        // World rotation is parent * local, so the local part is the parent's inverse * world; the
        // order matters because quaternion products don't commute.
        set => LocalRotation = m_Parent == null ? value : Quaternion.Conjugate(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 LossyScale => m_Parent == null ? m_LocalScale : m_Parent.LossyScale * m_LocalScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local point → world point, through scale, rotation and position of every level.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then rotate, then move: with scale 2, no rotation and position (10,0,0), local
        // (1,0,0) becomes (12,0,0) in the parent's space.
        var p = m_LocalPosition + Vector3.Transform(local * m_LocalScale, m_LocalRotation);
        return m_Parent == null ? p : m_Parent.TransformPoint(p);
    }

    /// <summary>World point → local point; the exact inverse of <see cref="TransformPoint"/>.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = m_Parent == null ? world : m_Parent.InverseTransformPoint(world);
        // Undoes the steps in reverse, after the ancestors have been undone: (12,0,0) minus
        // (10,0,0), divided by 2, gives back (1,0,0).
        return Vector3.Transform(p - m_LocalPosition, Quaternion.Conjugate(m_LocalRotation)) / m_LocalScale;
    }

    /// <summary>Local direction → world direction, rotation only.</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Conjugate(Rotation));

    /// <summary>Local vector → world vector, through rotation and scale but no translation.</summary>
    public Vector3 TransformVector(Vector3 local)
    {
        var v = Vector3.Transform(local * m_LocalScale, m_LocalRotation);
        return m_Parent == null ? v : m_Parent.TransformVector(v);
    }

    public Vector3 InverseTransformVector(Vector3 world)
    {
        var v = m_Parent == null ? world : m_Parent.InverseTransformVector(world);
        return Vector3.Transform(v, Quaternion.Conjugate(m_LocalRotation)) / m_LocalScale;
    }

    /// <summary>Local-to-world matrix for row vectors (<c>Vector3.Transform(v, m)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            // With row vectors the leftmost matrix applies first, so this matches TransformPoint,
            // and the parent's matrix is multiplied on the right.
            var m = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation) * Matrix4x4.CreateTranslation(m_LocalPosition);
            return m_Parent == null ? m : m * m_Parent.LocalToWorld;
        }
    }

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale axis, yields identity.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>Turns the object so its forward points at the target and its up leans to <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var f = target - Position;
        // Closer than about 1e-6 units there is no usable direction to normalize, so the rotation
        // stays as it is.
        if (f.LengthSquared() < 1e-12f) return;
        Rotation = EulerMath.LookRotation(Vector3.Normalize(f), worldUp);
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>
    /// Multiplying on the right turns about the object's own axes, not the parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = m_LocalRotation * EulerMath.FromEuler(eulerDegrees);

    /// <summary>Moves this object under <paramref name="parent"/> (null = scene root), keeping the world pose when asked.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == m_Parent) return;
        // Walking up from the new parent also catches the object itself; a cycle would make Root
        // and the world reads never end.
        for (var p = parent; p != null; p = p.m_Parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Name}' cannot be parented under its own descendant");

        // Read before the links change, since these values depend on the old parent chain.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        // ChangeParent must see the old parent before this callback runs, to know whether the
        // object has to leave the root list.
        SceneObject.ChangeParent(parent, () =>
        {
            m_Parent?.m_Children.Remove(this);
            m_Parent = parent;
            parent?.m_Children.Add(this);
            if (keepWorld)
            {
                // The setters now convert through the new parent. Without keepWorld the local
                // values stay, so the object may move in the world.
                Position = worldPos;
                Rotation = worldRot;
                // World scale 6 under a parent of world scale 2 gives local scale 3.
                m_LocalScale = parent == null ? worldScale : Safe(worldScale / parent.LossyScale);
            }
        });
    }

    public int GetSiblingIndex() => m_Parent?.m_Children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        m_Parent.m_Children.Remove(this);
        // The index is clamped after removal: moving A to 5 in [A, B, C] clamps to 2 and gives [B,
        // C, A]. SetAsLastSibling relies on this.
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a "Child/Grandchild" path of names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // The first sibling with the name wins; if the rest of the path fails below it, later
            // siblings of the same name are not tried.
            Transform? next = null;
            foreach (var c in t.m_Children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// Changes only this list; the child's own parent reference stays set.
    /// </summary>
    internal void DetachChildForRemoval(Transform child) => m_Children.Remove(child);

    /// <summary>
    /// Links both sides without a cycle check, activation hooks, root list update or removal from
    /// an earlier parent, so the transform must not already be in another child list.
    /// </summary>
    internal void SetParentRaw(Transform? parent)
    {
        m_Parent = parent;
        parent?.m_Children.Add(this);
    }

    /// <summary>
    /// Replaces infinite or NaN components with 1, which arise when the new parent's scale is zero
    /// on an axis.
    /// </summary>
    private static Vector3 Safe(Vector3 v) => new(float.IsFinite(v.X) ? v.X : 1, float.IsFinite(v.Y) ? v.Y : 1, float.IsFinite(v.Z) ? v.Z : 1);
}
