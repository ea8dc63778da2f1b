namespace Ghostlane.Platform;

/// <summary>What a part of a picture holds where it is sampled: nothing at all, plain opaque white, or anything else.</summary>
public enum SpriteKind
{
    Clear,
    Solid,
    Mixed,
}
