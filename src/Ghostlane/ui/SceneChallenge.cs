namespace Ghostlane.UI;

/// <summary>The "SceneChallenge" screen; its layout and actions come with the screen itself.</summary>
public partial class SceneChallenge : SPController
{
}
