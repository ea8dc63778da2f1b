namespace Ghostlane.Platform;

/// <summary>How a layout group places its children: a column from the top, a row from the left, or a grid row by row.</summary>
public enum LayoutDirection
{
    Vertical,
    Horizontal,
    Grid,
}
