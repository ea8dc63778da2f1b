using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>The one object of the main scene's file: once the scene is let in it builds the rest of it.</summary>
public class MainSceneBoot : Behaviour
{
    public GameOptions? m_Options;

    public override void OnCreate()
    {
        if (SceneObject.Runtime is { } rt) MainScene.Build(rt, m_Options ?? new GameOptions());
    }
}
