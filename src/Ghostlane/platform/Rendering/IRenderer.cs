namespace Ghostlane.Platform;

/// <summary>Draws one frame of a runtime; the window host supplies one, the headless host none.</summary>
public interface IRenderer
{
    void Render(GameRuntime runtime);
}
