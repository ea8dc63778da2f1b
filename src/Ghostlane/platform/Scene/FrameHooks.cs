/*
 * Finds by reflection which of three per-frame hooks a behaviour type overrides, and caches the
 * flags per type for Behaviour.Hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Ghostlane.Platform;

/// <summary>Which per-frame hooks a behaviour type overrides, so the frame passes skip the many that override none (meshes, renderers).</summary>
[Flags]
internal enum FrameHooks
{
    None = 0,
    Physics = 1,
    Frame = 2,
    Late = 4,
}

internal static class FrameHookTable
{
    private static readonly ConcurrentDictionary<Type, FrameHooks> s_ByType = new();

    public static FrameHooks For(Type t) => s_ByType.GetOrAdd(t, static type =>
    {
        var hooks = FrameHooks.None;
        if (Overrides(type, nameof(Behaviour.OnPhysicsStep))) hooks |= FrameHooks.Physics;
        if (Overrides(type, nameof(Behaviour.OnFrame))) hooks |= FrameHooks.Frame;
        if (Overrides(type, nameof(Behaviour.OnLateFrame))) hooks |= FrameHooks.Late;
        return hooks;
    });

    /// <summary>
    /// Looks at the most derived declaration, so an override inherited from an intermediate base
    /// counts too; a type overriding OnFrame and OnLateFrame gets 2 | 4 = 6.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
