namespace Ghostlane.Platform;

/// <summary>Fades its object and everything below it; when it blocks hits, nothing under it takes a touch.</summary>
public class AlphaGroup : Behaviour
{
    public float Alpha = 1f;
    public bool BlocksHits = true;
}
