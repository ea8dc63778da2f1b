/*
 * Lets the player edit the nickname, starting from the current one. Submitting the field and the
 * Confirm button both run ClickConfirm, which asks NameToSend whether anything should be sent;
 * ClickClose drops the typed text.
 */
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The player's name: typed, and sent to the server only when it really changed.</summary>
public partial class PopupNickname : SPController
{
    public TextField? m_Input;

    public override void OnLayout()
    {
        m_Input = Part<TextField>("Panel/Input");
        if (m_Input != null)
        {
            m_Input.CharacterLimit = MaxLength;
            m_Input.Submitted += _ => ClickConfirm();
        }
        Wire("Panel/Confirm", ClickConfirm);
        Wire("Panel/Close", ClickClose);
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);
        m_Input?.SetText(GameMain.Instance?.Nickname ?? "");
    }

    public void ClickConfirm()
    {
        var main = GameMain.Instance;
        // Null means nothing to send, for instance an unchanged name or one of 25 characters; the
        // popup still closes.
        var name = main == null ? null : NameToSend(m_Input?.Text, main.Nickname);
        // Started on the controller because this popup closes just below.
        if (name != null) main!.StartRoutine(main.UpdateNickname(name));
        PlaySound("UI_Common_Confirm");
        SPManager.Instance?.Close(SceneName);
    }

    public void ClickClose()
    {
        PlaySound("UI_Common_Cancel");
        SPManager.Instance?.Close(SceneName);
    }
}
