namespace Ghostlane.Platform;

/// <summary>Base of every game component: hooks the runtime calls, step routines it owns, an enabled switch.</summary>
public abstract class Behaviour
{
    private bool m_Enabled = true;
    internal bool m_Created;
    internal bool m_IsActive;
    internal bool m_Started;
    internal bool m_DestroyPending;
    internal bool m_Destroyed;
    internal long m_Seq = -1;
    internal long m_ActivatedFrame = -1;
    internal readonly List<Routine> m_Routines = new();
    private int? m_RunOrder;
    private FrameHooks? m_Hooks;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Switching runs the activate or deactivate hook at once when the object is active; routines keep running.</summary>
    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value) return;
            m_Enabled = value;
            var rt = SceneObject?.Runtime;
            if (rt == null || m_DestroyPending || !SceneObject!.ActiveInHierarchy) return;
            if (value) rt.ActivateBehaviours(new List<Behaviour> { this });
            else rt.DeactivateBehaviour(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Enabled && !m_DestroyPending && SceneObject != null && SceneObject.ActiveInHierarchy;

    internal FrameHooks Hooks => m_Hooks ??= FrameHookTable.For(GetType());

    internal int RunOrder => m_RunOrder ??= GetType().GetCustomAttributes(typeof(RunOrderAttribute), true) is { Length: > 0 } a
        ? ((RunOrderAttribute)a[0]).Order
        : 0;

    /// <summary>Starts a step routine owned by this behaviour; its first steps run at once, up to the first wait.</summary>
    public Routine StartRoutine(IEnumerator<object?> steps)
    {
        var rt = SceneObject?.Runtime;
        if (rt == null || m_DestroyPending || !SceneObject!.ActiveInHierarchy)
        {
            Log.Warn($"StartRoutine refused: '{SceneObject?.Name}' ({GetType().Name}) is not active");
            (steps as IDisposable)?.Dispose();
            return Routine.Finished();
        }
        return rt.Routines.Start(this, steps);
    }

    /// <summary>Ends every routine this behaviour owns.</summary>
    public void StopAllRoutines()
    {
        foreach (var r in m_Routines.ToArray()) r.Stop();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Once, the first time the object is active in the hierarchy, before <see cref="OnActivate"/>.</summary>
    public virtual void OnCreate() { }

    /// <summary>Each time the object becomes active or the behaviour is enabled.</summary>
    public virtual void OnActivate() { }

    /// <summary>Each time the object goes inactive, the behaviour is disabled, or the object is destroyed.</summary>
    public virtual void OnDeactivate() { }

    /// <summary>Once, at the start of the frame after activation, before the first <see cref="OnFrame"/>.</summary>
    public virtual void OnFirstFrame() { }

    /// <summary>Every frame while enabled and active.</summary>
    public virtual void OnFrame() { }

    /// <summary>Every frame after all per-frame updates and routines.</summary>
    public virtual void OnLateFrame() { }

    /// <summary>Every fixed physics step (0.02 s of scaled time), before the simulation runs.</summary>
    public virtual void OnPhysicsStep() { }

    /// <summary>An overlap with <paramref name="other"/> began on this object's trigger.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>An overlap with <paramref name="other"/> lasts, once per later step.</summary>
    public virtual void OnTriggerStay(Collider other) { }

    /// <summary>The app was sent to the background (true) or came back (false).</summary>
    public virtual void OnAppPause(bool paused) { }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    public virtual void OnAppFocus(bool focused) { }

    /// <summary>At removal, at the end of the frame's update.</summary>
    public virtual void OnDestroyed() { }
}
