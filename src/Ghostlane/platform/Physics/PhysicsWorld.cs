using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Ghostlane.Platform;

/// <summary>
/// The rigid-body world of one runtime: bodies, box colliders and trigger volumes, advanced in fixed steps.
/// Solid contact comes from the physics library; trigger overlaps are kept here, so kinematic and trigger pairs
/// report enter and stay exactly once per step.
/// </summary>
public sealed class PhysicsWorld : IPhysicsWorld, IDisposable
{
    /// <summary>The fixed step of every runtime, in seconds of scaled time.</summary>
    public const float DefaultStep = 0.02f;

    private World? m_Native;
    private Vector3 m_Gravity = new(0f, -9.81f, 0f);
    private readonly List<PhysicsBody> m_Bodies = new();
    private readonly List<PhysicsBox> m_Boxes = new();
    private HashSet<long> m_Overlaps = new();
    private HashSet<long> m_NextOverlaps = new();
    private readonly List<(PhysicsBox A, PhysicsBox B, bool Enter)> m_Notices = new();
    private readonly List<(PhysicsBox Box, OrientedBox World)> m_Sensing = new();
    private Vector3[] m_Min = [];
    private Vector3[] m_Max = [];
    private float[] m_SortKeys = [];
    private int[] m_SortOrder = [];
    private readonly List<long> m_Candidates = new();
    private int m_NextBoxId;
    private float m_Owed;
    private bool m_Disposed;

    /// <summary>Creates an empty world with the game's gravity.</summary>
    public PhysicsWorld(float fixedStep = DefaultStep)
    {
        if (!(fixedStep > 0f)) throw new ArgumentOutOfRangeException(nameof(fixedStep));
        FixedStep = fixedStep;
    }

    // The library's world reserves its buffers up front, so it is made only once something physical exists.
    private World NativeWorld
    {
        get
        {
            ThrowIfDisposed();
            if (m_Native is null)
            {
                m_Native = new World();
                m_Native.SubstepCount = 4;
                m_Native.SolverIterations = (12, 4);
                m_Native.CcdVelocityThreshold = 0f;
                m_Native.CcdIterations = 8;
                m_Native.Gravity = m_Gravity.ToJ();
            }
            return m_Native;
        }
    }

    /// <summary>Raised at the start of every step, before bodies and colliders are read: components copy their settings in.</summary>
    public event Action? Syncing;

    /// <summary>Exact box tests the last trigger pass made (what the broad phase left of all the pairs), for the frame figures.</summary>
    public int ExactTestsLastStep { get; private set; }

    /// <summary>Bumped whenever a body is added or removed, so colliders know to look for their body again.</summary>
    public int BodyVersion { get; private set; }

    /// <summary>The world of the runtime that runs <paramref name="obj"/>; none for templates and for runtimes without physics.</summary>
    public static PhysicsWorld? Of(SceneObject obj) => obj.Runtime?.Physics as PhysicsWorld;

    // Every runtime gets its own world unless a host has chosen another.
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void InstallFactory() => GameRuntime.PhysicsFactory ??= _ => new PhysicsWorld();

    /// <summary>Length of one step in seconds.</summary>
    public float FixedStep { get; }

    /// <summary>Acceleration of every simulated body that uses gravity.</summary>
    public Vector3 Gravity
    {
        get => m_Gravity;
        set
        {
            m_Gravity = value;
            if (m_Native is not null) m_Native.Gravity = value.ToJ();
        }
    }

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Registered bodies, in registration order.</summary>
    public IReadOnlyList<PhysicsBody> Bodies => m_Bodies;

    /// <summary>Registered colliders, in registration order.</summary>
    public IReadOnlyList<PhysicsBox> Boxes => m_Boxes;

    /// <summary>Adds a body, kinematic until told otherwise.</summary>
    public PhysicsBody CreateBody()
    {
        ThrowIfDisposed();
        RigidBody native = NativeWorld.CreateRigidBody();
        native.MotionType = MotionType.Kinematic;
        native.Friction = 0.8f;
        native.Restitution = 0.1f;
        var body = new PhysicsBody(this, native);
        native.Tag = body;
        m_Bodies.Add(body);
        BodyVersion++;
        return body;
    }

    /// <summary>Removes a body; its colliders become scenery until they are moved or removed.</summary>
    public void RemoveBody(PhysicsBody body)
    {
        if (m_Disposed || body.Removed) return;
        body.Removed = true;
        foreach (PhysicsBox box in m_Boxes)
        {
            if (box.Body == body) { box.Shape = null; box.Body = null; }
        }
        NativeWorld.Remove(body.Native);
        m_Bodies.Remove(body);
        BodyVersion++;
    }

    /// <summary>Adds a box collider (scenery until it is given a body).</summary>
    public PhysicsBox CreateBox()
    {
        ThrowIfDisposed();
        var box = new PhysicsBox(m_NextBoxId++);
        m_Boxes.Add(box);
        return box;
    }

    /// <summary>Removes a collider; an overlap it had ends without a notice.</summary>
    public void RemoveBox(PhysicsBox box)
    {
        if (m_Disposed || box.Removed) return;
        box.Removed = true;
        DetachShape(box);
        if (box.Body is { } body) body.ShapesDirty = true;
        m_Boxes.Remove(box);
        m_Overlaps.RemoveWhere(k => (int)(k >> 32) == box.Id || (int)(k & 0xffffffff) == box.Id);
    }

    /// <summary>
    /// Runs as many fixed steps as the scaled time owes (with what is left carried to the next call) and returns
    /// how many ran. Nothing runs at a time scale of 0.
    /// </summary>
    public int Advance(float scaledDeltaTime)
    {
        if (!(scaledDeltaTime > 0f) || !float.IsFinite(scaledDeltaTime)) return 0;
        m_Owed += scaledDeltaTime;
        int steps = 0;
        // A hair of tolerance, so that 0.02 s owed as 0.0199999 still runs its step.
        while (m_Owed >= FixedStep - 1e-6f)
        {
            m_Owed -= FixedStep;
            Step(FixedStep);
            steps++;
        }
        if (m_Owed < 0f) m_Owed = 0f;
        return steps;
    }

    /// <summary>One step: kinematic bodies follow their objects, forces act, the library solves, poses go back, triggers report.</summary>
    public void Step(float dt)
    {
        ThrowIfDisposed();
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Syncing?.Invoke();
        if (m_Native is null)
        {
            StepCount++;
            return;
        }

        foreach (PhysicsBody body in m_Bodies)
        {
            if (body.IsKinematic) body.PullPose();
        }
        SyncShapes();
        foreach (PhysicsBody body in m_Bodies) body.ApplyPending();

        NativeWorld.Step(dt, false);
        StepCount++;

        // Iterate over a copy: a pose hand-off may add or remove objects.
        foreach (PhysicsBody body in m_Bodies.ToArray())
        {
            if (!body.IsKinematic && !body.Removed) body.ReadBack();
        }
        SenseTriggers();
    }

    /// <summary>Releases the library's memory.</summary>
    public void Dispose()
    {
        if (m_Disposed) return;
        m_Disposed = true;
        m_Native?.Dispose();
        m_Native = null;
    }

    private void SyncShapes()
    {
        foreach (PhysicsBody body in m_Bodies)
        {
            if (!body.ShapesDirty) continue;
            body.ShapesDirty = false;
            foreach (PhysicsBox box in m_Boxes)
            {
                if (box.Body == body) DetachShape(box);
            }
            foreach (PhysicsBox box in m_Boxes)
            {
                if (box.Body != body || box.IsTrigger || !box.Enabled) continue;
                box.Dirty = false;
                RigidBodyShape? shape = MakeShape(box, body.Position, body.Rotation);
                if (shape is null) continue;
                body.Native.AddShape(shape, MassInertiaUpdateMode.Preserve);
                box.Shape = shape;
            }
            body.Native.SetMassInertia(body.Mass);
        }

        foreach (PhysicsBox box in m_Boxes)
        {
            if (box.Body is not null) continue;
            bool solid = box.Enabled && !box.IsTrigger;
            if (!solid)
            {
                DetachShape(box);
                box.Dirty = false;
                continue;
            }
            BoxPlacement placement = box.Placement();
            if (box.StaticNatives.Count == 0 || box.Dirty || placement != box.LastStaticPlacement)
            {
                DetachShape(box);
                box.Dirty = false;
                box.LastStaticPlacement = placement;
                AddStaticTiles(box);
            }
        }
    }

    // Contact on a box far larger than the bodies that land on it loses precision, so big scenery (the ground) is
    // laid as tiles of at most TileSize across.
    private const float TileSize = 100f;

    private void AddStaticTiles(PhysicsBox box)
    {
        OrientedBox world = box.WorldBox();
        Vector3 size = world.HalfSize * 2f;
        if (!(size.X > 1e-4f && size.Y > 1e-4f && size.Z > 1e-4f)) return;
        if (!JitterConvert.IsFinite(world.Center) || !JitterConvert.IsFinite(world.Rotation)) return;
        int nx = Math.Clamp((int)MathF.Ceiling(size.X / TileSize), 1, 64);
        int nz = Math.Clamp((int)MathF.Ceiling(size.Z / TileSize), 1, 64);
        var tile = new Vector3(size.X / nx, size.Y, size.Z / nz);
        Quaternion rotation = Quaternion.Normalize(world.Rotation);
        for (int ix = 0; ix < nx; ix++)
        {
            for (int iz = 0; iz < nz; iz++)
            {
                var local = new Vector3((ix + 0.5f) * tile.X - size.X / 2f, 0f, (iz + 0.5f) * tile.Z - size.Z / 2f);
                RigidBody native = NativeWorld.CreateRigidBody();
                native.Friction = 0.8f;
                native.Restitution = 0.1f;
                native.Tag = box;
                native.AddShape(new BoxShape(tile.X, tile.Y, tile.Z), MassInertiaUpdateMode.Preserve);
                native.Position = (world.Center + Vector3.Transform(local, rotation)).ToJ();
                native.Orientation = rotation.ToJ();
                native.MotionType = MotionType.Static;
                box.StaticNatives.Add(native);
            }
        }
    }

    // The box in the frame of the body that carries it (or of its own placement for scenery).
    private static RigidBodyShape? MakeShape(PhysicsBox box, Vector3 framePosition, Quaternion frameRotation)
    {
        OrientedBox world = box.WorldBox();
        Vector3 size = world.HalfSize * 2f;
        if (!(size.X > 1e-4f && size.Y > 1e-4f && size.Z > 1e-4f)) return null;
        if (!JitterConvert.IsFinite(world.Center) || !JitterConvert.IsFinite(world.Rotation)) return null;
        Quaternion inverse = Quaternion.Conjugate(Quaternion.Normalize(frameRotation));
        Vector3 offset = Vector3.Transform(world.Center - framePosition, inverse);
        Quaternion relative = Quaternion.Normalize(inverse * Quaternion.Normalize(world.Rotation));
        var inner = new BoxShape(size.X, size.Y, size.Z);
        JMatrix rotation = JMatrix.CreateFromQuaternion(relative.ToJ());
        JVector translation = offset.ToJ();
        return new TransformedShape(inner, translation, rotation);
    }

    private void DetachShape(PhysicsBox box)
    {
        if (box.StaticNatives.Count > 0)
        {
            foreach (RigidBody native in box.StaticNatives) NativeWorld.Remove(native);
            box.StaticNatives.Clear();
            box.Shape = null;
            return;
        }
        if (box.Shape is { } shape && shape.RigidBody is { } owner)
        {
            owner.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }
        box.Shape = null;
    }

    // Sweep and prune along x over world-axis bounds, then the exact test on the candidates in registration order,
    // so the notices go out as an all-pairs pass would send them, without testing every pair of boxes.
    private void SenseTriggers()
    {
        m_Sensing.Clear();
        foreach (PhysicsBox box in m_Boxes)
        {
            if (box.Enabled) m_Sensing.Add((box, box.WorldBox()));
        }
        int n = m_Sensing.Count;
        if (m_Min.Length < n)
        {
            int size = Math.Max(n, m_Min.Length * 2);
            Array.Resize(ref m_Min, size);
            Array.Resize(ref m_Max, size);
            Array.Resize(ref m_SortKeys, size);
            Array.Resize(ref m_SortOrder, size);
        }
        for (int i = 0; i < n; i++)
        {
            var w = m_Sensing[i].World;
            // A little slack: touching boxes count as overlapping, and the bound must never be tighter than the exact test.
            var h = w.BoundHalfSize() + new Vector3(1e-3f);
            m_Min[i] = w.Center - h;
            m_Max[i] = w.Center + h;
            m_SortKeys[i] = m_Min[i].X;
            m_SortOrder[i] = i;
        }
        Array.Sort(m_SortKeys, m_SortOrder, 0, n);

        m_Candidates.Clear();
        for (int oi = 0; oi < n; oi++)
        {
            int i = m_SortOrder[oi];
            var a = m_Sensing[i].Box;
            for (int oj = oi + 1; oj < n; oj++)
            {
                int j = m_SortOrder[oj];
                if (m_Min[j].X > m_Max[i].X) break;
                if (m_Min[j].Y > m_Max[i].Y || m_Min[i].Y > m_Max[j].Y || m_Min[j].Z > m_Max[i].Z || m_Min[i].Z > m_Max[j].Z) continue;
                var b = m_Sensing[j].Box;
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (a.Body is null && b.Body is null) continue;
                if (a.Body is not null && a.Body == b.Body) continue;
                m_Candidates.Add(i < j ? ((long)i << 32) | (uint)j : ((long)j << 32) | (uint)i);
            }
        }
        m_Candidates.Sort();
        ExactTestsLastStep = m_Candidates.Count;

        m_NextOverlaps.Clear();
        m_Notices.Clear();
        foreach (long c in m_Candidates)
        {
            var (a, aw) = m_Sensing[(int)(c >> 32)];
            var (b, bw) = m_Sensing[(int)(c & 0xffffffff)];
            if (!aw.Overlaps(bw)) continue;
            long key = PairKey(a.Id, b.Id);
            m_NextOverlaps.Add(key);
            m_Notices.Add((a, b, !m_Overlaps.Contains(key)));
        }
        (m_Overlaps, m_NextOverlaps) = (m_NextOverlaps, m_Overlaps);
        foreach (var (a, b, enter) in m_Notices)
        {
            if (!a.Removed && !b.Removed) a.TriggerNotice?.Invoke(b, enter);
            if (!a.Removed && !b.Removed) b.TriggerNotice?.Invoke(a, enter);
        }
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_Disposed, this);
}
