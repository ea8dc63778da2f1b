namespace Ghostlane.Platform;

/// <summary>While active, every 3D camera draws into a target of <see cref="Scale"/> times the window size, stretched to the window.</summary>
public class ReducedResolution : Behaviour
{
    public float Scale = 0.5f;
}
