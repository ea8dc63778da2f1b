namespace Ghostlane.Tracks;

/// <summary>The race screen's minimap, as the race scene sets it up: the course picture and its turn.</summary>
public interface IMinimapView
{
    void SetMinimap(string picture, float angle);
}
