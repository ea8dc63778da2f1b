namespace Ghostlane.Race;

/// <summary>A car's name tag: its own flag for being shown at all.</summary>
public interface INameTag
{
    bool IsVisible { get; }
}
