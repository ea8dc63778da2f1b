namespace Ghostlane.Platform;

/// <summary>One running game: its scenes, behaviours, routines, clock, input and services, advanced one frame at a time by a host.</summary>
public sealed class GameRuntime
{
    [ThreadStatic] private static GameRuntime? t_Current;

    private readonly List<Behaviour> m_Behaviours = new();
    private Behaviour[]? m_Snapshot;
    private long m_NextSeq;
    private readonly List<object> m_PendingDestroy = new();
    private readonly Queue<(bool Pause, bool Value)> m_AppNotices = new();
    private double m_PhysicsOwed;

    /// <summary>Makes a runtime with one empty, activated start scene; it becomes the current runtime of this thread.</summary>
    public GameRuntime(int seed = 0, string startScene = "")
    {
        Clock = new FrameClock();
        Random = new RandomSource(seed);
        Input = new InputState();
        Logs = new LogSink();
        Device = new DeviceState();
        MainThread = new MainThreadQueue();
        Display = new DisplayState();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, startScene);
        t_Current = this;
        Physics = PhysicsFactory?.Invoke(this);
        LayingOut += () => UiLayout.Run(this);
    }

    /// <summary>The runtime the static facades forward to on this thread.</summary>
    public static GameRuntime? Current
    {
        get => t_Current;
        set => t_Current = value;
    }

    internal static GameRuntime Require() =>
        t_Current ?? throw new InvalidOperationException("no game runtime on this thread; create a host first");

    /// <summary>Makes the physics world of every new runtime; the physics layer sets it.</summary>
    public static Func<GameRuntime, IPhysicsWorld?>? PhysicsFactory { get; set; }

    public FrameClock Clock { get; }
    public RandomSource Random { get; }
    public InputState Input { get; }
    public LogSink Logs { get; }
    public DeviceState Device { get; }
    public MainThreadQueue MainThread { get; }
    public DisplayState Display { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public AudioOutput Audio { get; } = new();
    public RemoteConfigService RemoteConfig { get; } = new();
    public DesktopSettings Desktop { get; } = new();
    public AdService Ads { get; } = new();
    public IdentityProvider Identity { get; } = new();
    public AnalyticsLog Analytics { get; } = new();
    public FrameStats Stats { get; } = new();

    /// <summary>The simulation stepped at each fixed step; none means only the hooks run.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Runs after the routine pass: animation evaluation.</summary>
    public event Action? Animating;

    /// <summary>Runs after removals, before render: interface layout.</summary>
    public event Action? LayingOut;

    /// <summary>Draws the frame; the headless host has none.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Raised when stored state should reach the disk: after the app is paused, and at the end of the frame in which the game quits.</summary>
    public event Action? Flushing;

    private bool m_QuitFlushed;

    /// <summary>When set, an exception in a hook is rethrown after logging (tests that want faults to fail loudly).</summary>
    public bool RethrowHookErrors { get; set; }

    /// <summary>True from the frame in which <see cref="Platform.Device.Quit"/> was called; the host stops after that frame.</summary>
    public bool QuitRequested => Device.QuitRequested;

    /// <summary>Which step of the frame is running; waits and the clock read it.</summary>
    public FramePhase Phase
    {
        get => m_Phase;
        private set
        {
            var now = System.Diagnostics.Stopwatch.GetTimestamp();
            if (m_Phase != FramePhase.Idle) Stats.Add(m_Phase, now - m_PhaseStart);
            m_Phase = value;
            m_PhaseStart = now;
        }
    }

    private FramePhase m_Phase = FramePhase.Idle;
    private long m_PhaseStart;

    /// <summary>Host notice: the app went to the background (true) or came back (false); delivered at the start of the next frame.</summary>
    public void NotifyAppPause(bool paused) => m_AppNotices.Enqueue((true, paused));

    /// <summary>Host notice: the window gained or lost the focus; delivered at the start of the next frame.</summary>
    public void NotifyAppFocus(bool focused) => m_AppNotices.Enqueue((false, focused));

    /// <summary>Runs one frame whose wall-clock length was <paramref name="rawSeconds"/>.</summary>
    public void RunFrame(double rawSeconds)
    {
        var previous = t_Current;
        t_Current = this;
        try
        {
            // 1. Platform notices and the main-thread queue.
            Clock.BeginFrame();
            Phase = FramePhase.Notices;
            while (m_AppNotices.Count > 0)
            {
                var (pause, value) = m_AppNotices.Dequeue();
                if (pause && value) Input.CancelAll();
                foreach (var b in Snapshot())
                {
                    if (!b.IsActiveAndEnabled) continue;
                    if (pause) Invoke(b, x => x.OnAppPause(value), "OnAppPause");
                    else Invoke(b, x => x.OnAppFocus(value), "OnAppFocus");
                }
                if (pause && value) RaiseFlushing();
            }
            MainThread.Drain(Logs);
            RemoteConfig.Update(Clock.FrameCount);

            // 2. Input latch, 3. clock.
            Phase = FramePhase.Input;
            Input.Latch();
            Clock.Advance(rawSeconds);

            // 4. First-frame pass.
            Phase = FramePhase.FirstFrame;
            foreach (var b in Snapshot())
            {
                if (b.m_Started || !b.m_IsActive || !b.IsActiveAndEnabled || b.m_ActivatedFrame >= Clock.FrameCount) continue;
                b.m_Started = true;
                Invoke(b, static x => x.OnFirstFrame(), "OnFirstFrame");
            }

            // 5. Physics at fixed steps of scaled time.
            Phase = FramePhase.Physics;
            m_PhysicsOwed += Clock.DeltaTime;
            while (m_PhysicsOwed >= FrameClock.FixedStep - 1e-6)
            {
                m_PhysicsOwed -= FrameClock.FixedStep;
                Clock.InFixedStep = true;
                try
                {
                    foreach (var b in Snapshot())
                        if ((b.Hooks & FrameHooks.Physics) != 0 && b.m_Started && b.IsActiveAndEnabled) Invoke(b, static x => x.OnPhysicsStep(), "OnPhysicsStep");
                    Physics?.Step(FrameClock.FixedStep);
                }
                finally { Clock.InFixedStep = false; }
            }
            if (m_PhysicsOwed < 0) m_PhysicsOwed = 0;

            // 6. Frame pass.
            Phase = FramePhase.Frame;
            foreach (var b in Snapshot())
                if ((b.Hooks & FrameHooks.Frame) != 0 && b.m_Started && b.IsActiveAndEnabled) Invoke(b, static x => x.OnFrame(), "OnFrame");

            // 7. Scene loads, then routines.
            Phase = FramePhase.Routines;
            Scenes.Advance();
            Routines.RunPass(endOfFrame: false);

            // 8. Animation.
            Phase = FramePhase.Animation;
            Animating?.Invoke();

            // 9. Late pass.
            Phase = FramePhase.Late;
            foreach (var b in Snapshot())
                if ((b.Hooks & FrameHooks.Late) != 0 && b.m_Started && b.IsActiveAndEnabled) Invoke(b, static x => x.OnLateFrame(), "OnLateFrame");

            // 10. Removal of destroyed objects.
            Phase = FramePhase.Removal;
            ProcessDestroys();

            // 11. Layout, 12. render.
            Phase = FramePhase.Layout;
            LayingOut?.Invoke();
            Phase = FramePhase.Render;
            Renderer?.Render(this);
            Audio.Update(Clock.UnscaledDeltaTime);

            // 13. End-of-frame waits.
            Phase = FramePhase.EndOfFrame;
            Routines.RunPass(endOfFrame: true);
            ProcessDestroys();
            if (QuitRequested && !m_QuitFlushed)
            {
                m_QuitFlushed = true;
                RaiseFlushing();
            }
        }
        finally
        {
            Phase = FramePhase.Idle;
            t_Current = previous ?? this;
        }
    }

    private void RaiseFlushing()
    {
        try { Flushing?.Invoke(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logs.Write(LogLevel.Error, "stored state not written: " + e.Message);
        }
    }

    internal Behaviour[] Snapshot() => m_Snapshot ??= m_Behaviours.ToArray();

    /// <summary>Behaviours alive in this runtime, in hook order.</summary>
    public IReadOnlyList<Behaviour> Behaviours => m_Behaviours;

    internal void Invoke(Behaviour b, Action hook, string name) => Invoke(b, _ => hook(), name);

    /// <summary>Runs a hook, logging (and, when asked, rethrowing) what it throws; a static hook allocates nothing per call.</summary>
    internal void Invoke(Behaviour b, Action<Behaviour> hook, string name)
    {
        try { hook(b); }
        catch (Exception e)
        {
            Logs.Write(LogLevel.Error, $"{b.GetType().Name}.{name} on '{b.SceneObject?.Name}': {e}");
            if (RethrowHookErrors) throw;
        }
    }

    private void Register(Behaviour b)
    {
        b.m_Seq = m_NextSeq++;
        // Keep (run order, activation order): insert after the last behaviour of the same or an earlier order.
        var i = m_Behaviours.Count;
        while (i > 0 && m_Behaviours[i - 1].RunOrder > b.RunOrder) i--;
        m_Behaviours.Insert(i, b);
        m_Snapshot = null;
    }

    /// <summary>Creation hooks, then activate hooks, sorted by run order then the given (hierarchy) order.</summary>
    internal void ActivateBehaviours(List<Behaviour> list)
    {
        var ordered = list.Select((b, i) => (b, i)).OrderBy(t => t.b.RunOrder).ThenBy(t => t.i).Select(t => t.b).ToList();
        foreach (var b in ordered)
        {
            if (b.m_Created || b.m_DestroyPending || !b.SceneObject.ActiveInHierarchy) continue;
            b.m_Created = true;
            Register(b);
            Invoke(b, static x => x.OnCreate(), "OnCreate");
        }
        foreach (var b in ordered)
        {
            if (b.m_IsActive || !b.m_Created || !b.IsActiveAndEnabled) continue;
            b.m_IsActive = true;
            if (!b.m_Started) b.m_ActivatedFrame = Clock.FrameCount;
            Invoke(b, static x => x.OnActivate(), "OnActivate");
        }
    }

    internal void DeactivateBehaviour(Behaviour b)
    {
        if (!b.m_IsActive) return;
        b.m_IsActive = false;
        Invoke(b, static x => x.OnDeactivate(), "OnDeactivate");
    }

    /// <summary>Applies a change that may alter which objects of <paramref name="root"/>'s subtree are active, running the hooks inside the call.</summary>
    internal void ChangeActivation(SceneObject root, Action change)
    {
        var before = new List<SceneObject>();
        root.PreOrder(before);
        var wasActive = before.Select(o => o.ActiveInHierarchy).ToArray();
        change();
        var deactivated = new List<SceneObject>();
        var activated = new List<SceneObject>();
        for (var i = 0; i < before.Count; i++)
        {
            var now = before[i].ActiveInHierarchy;
            if (wasActive[i] && !now) deactivated.Add(before[i]);
            else if (!wasActive[i] && now) activated.Add(before[i]);
        }
        foreach (var o in deactivated) ObjectWentInactive(o);
        if (activated.Count > 0)
        {
            var list = new List<Behaviour>();
            foreach (var o in activated) list.AddRange(o.m_Components);
            ActivateBehaviours(list);
        }
    }

    private void ObjectWentInactive(SceneObject o)
    {
        foreach (var b in o.m_Components.ToArray())
        {
            // Routines end with their owner's object, even when the behaviour itself was disabled.
            b.StopAllRoutines();
            DeactivateBehaviour(b);
        }
    }

    /// <summary>Makes every object of a newly activated scene live, creation hooks first.</summary>
    internal void ActivateScene(Scene scene)
    {
        var before = scene.AllObjects();
        scene.IsActivated = true;
        var list = new List<Behaviour>();
        foreach (var o in before)
            if (o.ActiveInHierarchy) list.AddRange(o.m_Components);
        ActivateBehaviours(list);
    }

    internal void Destroy(SceneObject o)
    {
        if (o.m_DestroyPending || o.m_Removed) return;
        if (o.Runtime != this) { RemoveNow(o); return; }
        ChangeActivation(o, () => o.m_DestroyPending = true);
        m_PendingDestroy.Add(o);
    }

    internal void Destroy(Behaviour b)
    {
        if (b.m_DestroyPending || b.m_Destroyed) return;
        if (b.SceneObject?.Runtime != this)
        {
            b.m_DestroyPending = b.m_Destroyed = true;
            b.SceneObject?.m_Components.Remove(b);
            return;
        }
        b.StopAllRoutines();
        DeactivateBehaviour(b);
        b.m_DestroyPending = true;
        m_PendingDestroy.Add(b);
    }

    private void ProcessDestroys()
    {
        // A destroy hook may destroy more; they go in the same removal step.
        for (var i = 0; i < m_PendingDestroy.Count; i++)
        {
            switch (m_PendingDestroy[i])
            {
                case SceneObject o:
                    var all = new List<SceneObject>();
                    o.PreOrder(all);
                    foreach (var x in all)
                        foreach (var b in x.m_Components.ToArray())
                            FinishBehaviour(b);
                    RemoveNow(o);
                    break;
                case Behaviour b:
                    FinishBehaviour(b);
                    b.SceneObject.m_Components.Remove(b);
                    break;
            }
        }
        m_PendingDestroy.Clear();
    }

    private void FinishBehaviour(Behaviour b)
    {
        if (b.m_Destroyed) return;
        b.m_DestroyPending = true;
        b.StopAllRoutines();
        if (b.m_Created) Invoke(b, static x => x.OnDestroyed(), "OnDestroyed");
        b.m_Destroyed = true;
        if (m_Behaviours.Remove(b)) m_Snapshot = null;
    }

    private static void RemoveNow(SceneObject o)
    {
        var all = new List<SceneObject>();
        o.PreOrder(all);
        foreach (var x in all)
        {
            x.m_Removed = true;
            x.m_DestroyPending = true;
            foreach (var b in x.m_Components) b.m_DestroyPending = b.m_Destroyed = true;
        }
        if (o.Transform.Parent != null) o.Transform.Parent.DetachChildForRemoval(o.Transform);
        else o.m_Scene?.RemoveRoot(o);
    }

    /// <summary>Unloads a scene: every object in it is destroyed at once, with its hooks.</summary>
    internal void UnloadScene(Scene scene)
    {
        foreach (var r in scene.Roots.ToArray())
        {
            if (r.m_Removed) continue;
            ChangeActivation(r, () => r.m_DestroyPending = true);
            var all = new List<SceneObject>();
            r.PreOrder(all);
            foreach (var x in all)
                foreach (var b in x.m_Components.ToArray())
                    FinishBehaviour(b);
            RemoveNow(r);
        }
        scene.IsUnloaded = true;
        scene.IsActivated = false;
    }
}
