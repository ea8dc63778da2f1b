namespace Ghostlane.Platform;

/// <summary>A line of text drawn through the glyph path, centred on its object's position (screen pixels from the bottom-left, or through its canvas's camera). Labels take no touches unless <see cref="Graphic.HitTarget"/> is set.</summary>
public class Label : Graphic
{
    public string Text = "";

    /// <summary>Glyph height in pixels at interface scale 1.</summary>
    public float FontSize = 32f;

    public Label() => HitTarget = false;
}
