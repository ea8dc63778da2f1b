namespace Ghostlane.Screens;

/// <summary>The "SceneCar" screen; its layout and actions come with the screen itself.</summary>
public class SceneCar : SPController
{
}
