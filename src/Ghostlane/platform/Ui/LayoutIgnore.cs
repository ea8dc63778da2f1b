namespace Ghostlane.Platform;

/// <summary>A child that a layout group leaves where it is (a badge, an overlay).</summary>
public class LayoutIgnore : Behaviour
{
}
