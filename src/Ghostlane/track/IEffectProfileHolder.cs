namespace Ghostlane.Tracks;

/// <summary>A post-processing component whose profile the scene environment assigns.</summary>
public interface IEffectProfileHolder
{
    object? Profile { get; set; }
}
