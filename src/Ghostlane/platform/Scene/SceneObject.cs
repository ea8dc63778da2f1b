namespace Ghostlane.Platform;

/// <summary>A named object in a scene: a transform, an active flag, a layer and its components. Objects outside any scene are templates and get no hooks.</summary>
public sealed class SceneObject
{
    private int m_Layer;
    private bool m_ActiveSelf = true;
    internal readonly List<Behaviour> m_Components = new();
    internal Scene? m_Scene;
    internal bool m_DestroyPending;
    internal bool m_Removed;

    /// <summary>Makes a root object in the newest activated scene of the current runtime (a template when there is none).</summary>
    public SceneObject(string name) : this(name, GameRuntime.Current?.Scenes.ActiveScene) { }

    internal SceneObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        m_Scene = scene;
        scene?.AddRoot(this);
    }

    /// <summary>Makes an object outside every scene: a template for <see cref="Objects.Instantiate"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null);

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>Layer 0–31; cameras draw by layer bits.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "layer must be 0..31");
            m_Layer = value;
        }
    }

    public bool ActiveSelf => m_ActiveSelf;

    /// <summary>Active itself, all its ancestors active, not destroyed, and in an activated scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!m_ActiveSelf || m_DestroyPending || m_Removed) return false;
            var p = Transform.Parent;
            return p != null ? p.SceneObject.ActiveInHierarchy : m_Scene is { IsActivated: true };
        }
    }

    /// <summary>The scene of the root object; none for templates.</summary>
    public Scene? Scene => Transform.Root.SceneObject.m_Scene;

    internal GameRuntime? Runtime => Scene?.Runtime;

    public IReadOnlyList<Behaviour> Components => m_Components;

    /// <summary>Activates or deactivates; the hooks of every affected behaviour run inside the call.</summary>
    public void SetActive(bool active)
    {
        if (m_ActiveSelf == active) return;
        var rt = Runtime;
        if (rt == null) { m_ActiveSelf = active; return; }
        rt.ChangeActivation(this, () => m_ActiveSelf = active);
    }

    public T AddComponent<T>() where T : Behaviour, new() => (T)Attach(new T());

    public Behaviour AddComponent(Type type)
    {
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete Behaviour", nameof(type));
        return Attach((Behaviour)Activator.CreateInstance(type)!);
    }

    internal Behaviour Attach(Behaviour b)
    {
        b.SceneObject = this;
        m_Components.Add(b);
        var rt = Runtime;
        if (rt != null && ActiveInHierarchy) rt.ActivateBehaviours(new List<Behaviour> { b });
        return b;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_Components)
            if (!c.m_DestroyPending && c is T t) return t;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_Components)
            if (!c.m_DestroyPending && c is T t) list.Add(t);
        return list;
    }

    /// <summary>This object's component or the nearest ancestor's; inactive objects are skipped unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy && t.SceneObject.Scene != null) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>Components on this object and its descendants in pre-order; inactive objects are skipped unless asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInto(includeInactive, list);
        return list;
    }

    /// <summary>Adds what <see cref="GetComponentsInChildren{T}"/> would return to <paramref name="list"/>.</summary>
    internal void CollectInto<T>(bool includeInactive, List<T> list) where T : class
    {
        if (m_DestroyPending || m_Removed) return;
        if (!includeInactive && (Scene != null ? !ActiveInHierarchy : !m_ActiveSelf)) return;
        Collect(this, includeInactive, list);
    }

    // The renderer and the interface walk the scene every frame: below an object that is known to count, a child counts
    // by its own flags alone, so no step looks up its ancestors again.
    private static void Collect<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        foreach (var c in o.m_Components)
            if (!c.m_DestroyPending && c is T t) list.Add(t);
        var children = o.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var child = children.GetChild(i).SceneObject;
            if (child.m_DestroyPending || child.m_Removed || (!includeInactive && !child.m_ActiveSelf)) continue;
            Collect(child, includeInactive, list);
        }
    }

    /// <summary>This object and every descendant, pre-order.</summary>
    internal void PreOrder(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in Transform.Children) c.SceneObject.PreOrder(into);
    }

    internal void ChangeParent(Transform? newParent, Action apply)
    {
        var oldScene = Scene;
        var newScene = newParent != null ? newParent.SceneObject.Scene : oldScene;
        var rt = oldScene?.Runtime ?? newScene?.Runtime;
        void Apply()
        {
            if (Transform.Parent == null) m_Scene?.RemoveRoot(this);
            apply();
            if (newParent == null)
            {
                m_Scene = newScene;
                newScene?.AddRoot(this);
            }
            else m_Scene = null;
        }
        if (rt == null) Apply();
        else rt.ChangeActivation(this, Apply);
    }

    public override string ToString() => Name;
}
