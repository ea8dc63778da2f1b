namespace Ghostlane.UI;

/// <summary>The first-start introduction over the lobby: its pictures and texts are the layout's; confirming it ends the introduction.</summary>
public partial class PopupTutorial : SPController
{
    public override void OnLayout() => Wire("Panel/Ok", ClickOk);

    public override void OnSet(object data) { }

    public override void OnActivate() => SPManager.Instance?.AddBackButtonEvent(SceneName, ClickOk);

    public void ClickOk()
    {
        Audio.SoundManager.Instance?.Play("UI_Common_Confirm", false, false);
        SPManager.Instance?.Close(SceneName);
        Race.GameMain.Instance?.TutorialComplete();
    }
}
