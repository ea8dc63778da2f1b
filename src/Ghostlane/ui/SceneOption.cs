namespace Ghostlane.UI;

/// <summary>The "SceneOption" screen; its layout and actions come with the screen itself.</summary>
public partial class SceneOption : SPController
{
}
