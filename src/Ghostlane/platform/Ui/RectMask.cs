namespace Ghostlane.Platform;

/// <summary>Clips the graphics below it to its rectangle, for drawing and for touches (a scrolled-away row takes none).</summary>
public class RectMask : Behaviour
{
}
