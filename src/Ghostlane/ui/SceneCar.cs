namespace Ghostlane.UI;

/// <summary>The "SceneCar" screen; its layout and actions come with the screen itself.</summary>
public partial class SceneCar : SPController
{
}
