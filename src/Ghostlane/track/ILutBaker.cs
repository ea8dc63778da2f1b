using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Bakes the post-processing profile's colour grading into a lookup texture, for the lowest quality level.</summary>
public interface ILutBaker
{
    /// <summary>A new texture (width, height) baked with a copy of <paramref name="generator"/>; none when nothing can be baked.</summary>
    (object Texture, int Width, int Height)? Bake(Behaviour? effectStack, Material? generator);

    /// <summary>Frees a texture from <see cref="Bake"/> at once.</summary>
    void Destroy(object texture);
}
