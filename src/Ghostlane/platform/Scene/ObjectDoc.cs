/*
 * Carries one object's parsed data: name and path come from the constructor, placement is set at
 * initialization, and the lists start empty.
 */
using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>One object of a parsed scene file: placement, components and children.</summary>
internal sealed class ObjectDoc(string name, string path)
{
    public string Name { get; } = name;
    public string Path { get; } = path;
    public bool Active { get; init; } = true;
    public int Layer { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Rotation { get; init; }
    /// <summary>
    /// Without a given scale the object keeps its size; the struct default of zero would collapse
    /// it.
    /// </summary>
    public Vector3 Scale { get; init; } = Vector3.One;
    public List<ComponentDoc> Components { get; } = new();
    public List<ObjectDoc> Children { get; } = new();
}
