namespace Ghostlane.Screens;

/// <summary>The "SceneChallenge" screen; its layout and actions come with the screen itself.</summary>
public class SceneChallenge : SPController
{
}
