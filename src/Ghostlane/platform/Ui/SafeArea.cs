namespace Ghostlane.Platform;

/// <summary>Keeps its rectangle inside the display's safe area: the layout sets its anchors to the safe rectangle of the canvas it fills.</summary>
public class SafeArea : Behaviour
{
}
