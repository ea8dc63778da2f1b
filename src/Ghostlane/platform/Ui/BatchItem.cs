namespace Ghostlane.Platform;

/// <summary>One quad to draw: its window-pixel bounds and the state it draws with (same key, same draw).</summary>
public readonly record struct BatchItem(float X0, float Y0, float X1, float Y1, int Key)
{
    /// <summary>Whether the two share any area; quads that only touch share no pixel.</summary>
    public bool Overlaps(in BatchItem o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;
}
