namespace Ghostlane.Platform;

/// <summary>A line of text drawn through the glyph path at its object's position (screen pixels from the bottom-left, centred).</summary>
public class Label : Behaviour
{
    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Glyph height in pixels at interface scale 1.</summary>
    public float FontSize = 32f;
}
