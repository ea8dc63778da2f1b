namespace Ghostlane.Platform;

/// <summary>Fades its object and everything below it in the hierarchy. With <see cref="BlocksHits"/> off, the graphics below it let touches through, as if they were not there.</summary>
public class AlphaGroup : Behaviour
{
    public float Alpha = 1f;

    /// <summary>Whether the graphics below this group take touches (and so stop them reaching what lies behind).</summary>
    public bool BlocksHits = true;

    /// <summary>Whether the controls below this group can be pressed and focused (a screen fading out cannot).</summary>
    public bool Interactable = true;
}
