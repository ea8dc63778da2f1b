namespace Ghostlane.Screens;

/// <summary>The "SceneOption" screen; its layout and actions come with the screen itself.</summary>
public class SceneOption : SPController
{
}
