/*
 * Copies an object tree in two phases that share one map from original to copy. CloneTree first
 * creates the objects, transforms and components and records each pair; Copy then transfers field
 * values through MapValue, which uses the map to redirect references. FieldsOf picks the fields by
 * reflection and caches them per type.
 */
using System.Collections;
using System.Reflection;

namespace Ghostlane.Platform;

/// <summary>Deep copy of an object tree with its components' field values; references into the tree point to the copy's own parts, references outside are kept.</summary>
internal static class ObjectCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> s_Fields = new();

    public static SceneObject Copy(SceneObject template)
    {
        // Keys compare by reference, so a type's own Equals cannot merge two distinct originals.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Behaviour From, Behaviour To)>();
        var root = CloneTree(template, null, map, pairs);
        // Runs only after the whole tree is cloned, because a field may point to a sibling or
        // child that would not be in the map earlier.
        foreach (var (from, to) in pairs)
            foreach (var f in FieldsOf(from.GetType()))
                f.SetValue(to, MapValue(f.GetValue(from), map));
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, Transform? parent, Dictionary<object, object> map, List<(Behaviour, Behaviour)> pairs)
    {
        var copy = SceneObject.CreateTemplate(src.Name);
        copy.Layer = src.Layer;
        if (!src.ActiveSelf) copy.SetActive(false);
        copy.Transform.SetParentRaw(parent);
        copy.Transform.LocalPosition = src.Transform.LocalPosition;
        copy.Transform.LocalRotation = src.Transform.LocalRotation;
        copy.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = copy;
        map[src.Transform] = copy.Transform;
        foreach (var b in src.m_Components)
        {
            // Components and children awaiting destruction are left out, so references to them
            // find no map entry and keep pointing at the original.
            if (b.m_DestroyPending) continue;
            // Runs the parameterless constructor, public or not; a component type without one
            // makes the copy fail.
            var nb = (Behaviour)Activator.CreateInstance(b.GetType(), nonPublic: true)!;
            nb.SceneObject = copy;
            nb.Enabled = b.Enabled;
            copy.m_Components.Add(nb);
            map[b] = nb;
            pairs.Add((b, nb));
        }
        foreach (var child in src.Transform.Children)
            if (!child.SceneObject.m_DestroyPending) CloneTree(child.SceneObject, copy.Transform, map, pairs);
        return copy;
    }

    /// <summary>The copied fields: every instance field declared below <see cref="Behaviour"/>, except [NonSerialized] ones and events.</summary>
    internal static FieldInfo[] FieldsOf(Type t)
    {
        // The dictionary is not thread-safe, so lookup and fill share one lock.
        lock (s_Fields)
        {
            if (s_Fields.TryGetValue(t, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Walks up level by level because reflection does not return a base class's private
            // fields from the derived type. Backing fields of auto-properties, such as
            // Collider.IsTrigger, are included.
            for (var x = t; x != null && x != typeof(Behaviour); x = x.BaseType)
                foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                    // Skips every delegate-typed field, so the copy keeps what its constructor set
                    // and does not share the original's handlers.
                    if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                    list.Add(f);
                }
            return s_Fields[t] = list.ToArray();
        }
    }

    private static object? MapValue(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case SceneObject or Transform or Behaviour:
                return map.TryGetValue(v, out var m) ? m : v;
            case Array a:
                // Arrays and lists get new containers, so changing the copy's leaves the
                // template's alone. An array holding an inner child and an outside object becomes
                // one holding the child's copy and the same outside object.
                var na = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) na.SetValue(MapValue(a.GetValue(i), map), i);
                return na;
            // Matches exactly List<T>; other collections, including classes derived from it, fall
            // through and are shared.
            case IList l when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var nl = (IList)Activator.CreateInstance(v.GetType(), l.Count)!;
                foreach (var e in l) nl.Add(MapValue(e, map));
                return nl;
            default:
                // Value types copy by value; other objects (meshes, materials, records) are shared, as assets are.
                return v;
        }
    }
}
