namespace Ghostlane.Platform;

/// <summary>Places a behaviour type earlier (negative) or later (positive) in every hook pass; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
