namespace Ghostlane.Platform;

/// <summary>One graphic in interface draw order: its canvas (none: screen pixels), the alpha of the groups above it, whether those groups let it take touches, and the clip of the masks above it (screen pixels; none: unclipped).</summary>
internal readonly record struct UiEntry(Graphic Graphic, Canvas? Canvas, float Alpha, bool TakesHits, int SortOrder, int Index, ScreenRect? Clip = null)
{
    /// <summary>The camera the graphic is seen through; none when its canvas has none or it is gone.</summary>
    public Camera? Camera => Canvas?.Camera is { } c && Objects.Exists(c) ? c : null;
}
