namespace Ghostlane.Platform;

/// <summary>Finding, copying, destroying and keeping objects of the current runtime.</summary>
public static class Objects
{
    /// <summary>The first active object with exactly this name in any loaded scene (kept, main, then course scenes), else none.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var scene in GameRuntime.Require().Scenes.Loaded)
            foreach (var root in scene.Roots)
            {
                var hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var hit = FindIn(c.SceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Every enabled component of type T on active objects, in scene and hierarchy order.</summary>
    public static List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in GameRuntime.Require().Scenes.Loaded)
            foreach (var root in scene.Roots)
                root.CollectInto(false, list);
        return list;
    }

    public static T? FindComponent<T>() where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>A deep copy of <paramref name="template"/> under <paramref name="parent"/> (local pose kept) or in the newest activated scene; its creation and activate hooks run inside the call.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(template);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
            return copy;
        }
        var rt = GameRuntime.Current;
        if (rt == null) return copy;
        var scene = rt.Scenes.ActiveScene;
        rt.ChangeActivation(copy, () =>
        {
            copy.m_Scene = scene;
            scene.AddRoot(copy);
        });
        return copy;
    }

    /// <summary>Copies and returns the copy's component of the same type.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Behaviour
    {
        var copy = Instantiate(template.SceneObject, parent);
        var index = template.SceneObject.m_Components.IndexOf(template);
        return (T)copy.m_Components[index];
    }

    /// <summary>Deferred destroy: the object goes inactive and leaves Find at once; it is removed, with its destroy hooks, at the end of the frame's update.</summary>
    public static void Destroy(SceneObject? o)
    {
        if (o == null) return;
        var rt = o.Runtime ?? GameRuntime.Current;
        if (rt == null) { o.m_Removed = o.m_DestroyPending = true; return; }
        rt.Destroy(o);
    }

    public static void Destroy(Behaviour? b)
    {
        if (b == null) return;
        var rt = b.SceneObject?.Runtime ?? GameRuntime.Current;
        if (rt == null) { b.m_Destroyed = b.m_DestroyPending = true; return; }
        rt.Destroy(b);
    }

    /// <summary>False for none and from the moment an object or component is destroyed.</summary>
    public static bool Exists(object? o) => o switch
    {
        null => false,
        SceneObject so => !so.m_DestroyPending && !so.m_Removed,
        Behaviour b => !b.m_DestroyPending && !b.m_Destroyed && b.SceneObject != null && Exists(b.SceneObject),
        Transform t => Exists(t.SceneObject),
        _ => true,
    };

    /// <summary>Keeps the object's root through every scene load.</summary>
    public static void KeepAcrossLoads(SceneObject o) => GameRuntime.Require().Scenes.Keep(o);
}
