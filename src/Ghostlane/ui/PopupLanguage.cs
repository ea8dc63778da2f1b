namespace Ghostlane.UI;

/// <summary>The "PopupLanguage" screen; its layout and actions come with the screen itself.</summary>
public partial class PopupLanguage : SPController
{
}
