namespace Ghostlane.Platform;

/// <summary>A loaded scene: its root objects in order; objects are active only once the scene is activated.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> m_Roots = new();

    internal Scene(GameRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name;
    }

    public string Name { get; }

    public GameRuntime Runtime { get; }

    public bool IsActivated { get; internal set; }

    /// <summary>Unloaded scenes keep no objects.</summary>
    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> Roots => m_Roots;

    /// <summary>Shared data the scene file carries for readers that do not run it.</summary>
    public System.Text.Json.Nodes.JsonObject? Summary { get; internal set; }

    /// <summary>Makes a root object in this scene (scene builders use it; the object is live once the scene is activated).</summary>
    public SceneObject CreateObject(string name) => new(name, this);

    internal void AddRoot(SceneObject o)
    {
        if (!m_Roots.Contains(o)) m_Roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => m_Roots.Remove(o);

    internal int RootIndex(SceneObject o) => m_Roots.IndexOf(o);

    internal void MoveRoot(SceneObject o, int index)
    {
        if (!m_Roots.Remove(o)) return;
        m_Roots.Insert(Math.Clamp(index, 0, m_Roots.Count), o);
    }

    /// <summary>Every object of the scene, pre-order by root order.</summary>
    internal List<SceneObject> AllObjects()
    {
        var list = new List<SceneObject>();
        foreach (var r in m_Roots) r.PreOrder(list);
        return list;
    }

    public override string ToString() => Name;
}
