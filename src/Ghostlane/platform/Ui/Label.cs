namespace Ghostlane.Platform;

/// <summary>
/// Text drawn through the glyph path. With a rectangle on its object the text is laid out in it (alignment, wrapping,
/// shrinking to fit) in layout units; without one it is a single line centred on the object's position in screen pixels.
/// Labels take no touches unless <see cref="Graphic.HitTarget"/> is set.
/// </summary>
public class Label : Graphic
{
    public string Text = "";

    /// <summary>Glyph height: layout units inside a rectangle, else pixels.</summary>
    public float FontSize = 32f;

    public bool Bold;

    public TextAlign Align = TextAlign.Center;

    /// <summary>Breaks lines at spaces (or between any two CJK characters) to stay inside the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Shrinks the size (down to <see cref="MinFontSize"/>) until the text fits its rectangle.</summary>
    public bool ShrinkToFit = true;

    public float MinFontSize = 14f;

    /// <summary>Outline width in the same units as the size; 0 draws none.</summary>
    public float Outline;

    public Color OutlineColor = new(0.03f, 0.05f, 0.08f, 0.9f);

    /// <summary>Shadow offset (right, down) in the size's units; zero draws none.</summary>
    public System.Numerics.Vector2 Shadow;

    public Color ShadowColor = new(0, 0, 0, 0.55f);

    /// <summary>Digits drawn at one width, so a running clock does not jitter.</summary>
    public bool TabularDigits;

    /// <summary>Line height as a multiple of the size.</summary>
    public float LineSpacing = 1.2f;

    public Label() => HitTarget = false;

    /// <summary>Blank text draws nothing; otherwise as any graphic (its outline and shadow fade with its colour).</summary>
    public override bool Shows(float groupAlpha) => !string.IsNullOrWhiteSpace(Text) && base.Shows(groupAlpha);
}
