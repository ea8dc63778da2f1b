using System.Reflection;
using System.Text.Json.Nodes;

namespace Ghostlane.Platform;

/// <summary>One component of a parsed scene file: its type, enabled flag and field values.</summary>
internal sealed class ComponentDoc(Type type, bool enabled)
{
    public Type Type { get; } = type;
    public bool Enabled { get; } = enabled;
    public List<(MemberInfo Member, JsonNode? Value)> Fields { get; } = new();
}
