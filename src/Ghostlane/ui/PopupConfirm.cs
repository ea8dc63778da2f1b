/*
 * Shows one message box from a PopupConfirmData and runs the callback of the chosen answer. OnSet
 * only stores the data; OnActivate then picks the buttons by type and copies the message and
 * callbacks, so the data must be set before the box is activated.
 */
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>The game's one message box: a message with OK, or a question with Yes and No. The popup is closed before an answer's callback runs, so the callback may ask again.</summary>
public partial class PopupConfirm : SPController
{
    public PopupConfirmData? popupData;
    public Action? m_OnYes, m_OnNo, m_OnOk;
    public Label? m_Message;
    public SceneObject? m_OkButton, m_YesButton, m_NoButton;

    public override void OnLayout()
    {
        m_Message = Part<Label>("Panel/Message");
        m_OkButton = Wire("Panel/Ok", ClickOk)?.SceneObject;
        m_YesButton = Wire("Panel/Yes", ClickYes)?.SceneObject;
        m_NoButton = Wire("Panel/No", ClickNo)?.SceneObject;
    }

    /// <summary>
    /// Data of another kind becomes null, and OnActivate then returns without touching the box.
    /// </summary>
    public override void OnSet(object data) => popupData = data as PopupConfirmData;

    public override void OnActivate()
    {
        var data = popupData;
        if (data == null) return;
        // The back key counts as an answer: OK for type 0, No otherwise, so it never confirms a
        // question.
        SPManager.Instance?.AddBackButtonEvent(SceneName, data.type == 0 ? ClickOk : ClickNo);
        m_OkButton?.SetActive(data.type == 0);
        m_YesButton?.SetActive(data.type == 1);
        m_NoButton?.SetActive(data.type == 1);
        if (m_Message != null) m_Message.Text = data.message;
        m_OnYes = data.onYesDelegate;
        m_OnNo = data.onNoDelegate;
        m_OnOk = data.onOkDelegate;
    }

    public void ClickOk() => Answer("UI_Common_Confirm", m_OnOk);

    public void ClickYes() => Answer("UI_Common_Confirm", m_OnYes);

    public void ClickNo() => Answer("UI_Common_Cancel", m_OnNo);

    /// <summary>
    /// Closing must come first: a callback that opens this box again would otherwise have its new
    /// box closed.
    /// </summary>
    private void Answer(string sound, Action? callback)
    {
        PlaySound(sound);
        SPManager.Instance?.Close(SceneName);
        callback?.Invoke();
    }
}
