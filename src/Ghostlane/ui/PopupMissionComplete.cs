using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.UI;

/// <summary>Announces a completed mission: a car to claim, or a challenge opened. It is closed before its callbacks run, so a callback may open it again.</summary>
public partial class PopupMissionComplete : SPController
{
    public Action? m_OnApply, m_OnClose;
    public SceneObject? m_ChallengeGroup, m_CarGroup;
    public Label? m_ChallengeName, m_CarName;
    public Image? m_CarImage;

    public override void OnLayout()
    {
        m_ChallengeGroup = Part("Panel/Challenge");
        m_ChallengeName = Part<Label>("Panel/Challenge/Name");
        m_CarGroup = Part("Panel/Car");
        m_CarName = Part<Label>("Panel/Car/Name");
        m_CarImage = Part<Image>("Panel/Car/Icon");
        Wire("Panel/Apply", ClickApply);
        Wire("Panel/Close", ClickClose);
    }

    public override void OnSet(object data)
    {
        if (data is not PopupMissionCompleteData d) return;
        m_OnApply = d.onApplyDelegate;
        m_OnClose = d.onCloseDelegate;
        m_ChallengeGroup?.SetActive(d.type == 0);
        m_CarGroup?.SetActive(d.type == 1);
        if (d.type == 1)
        {
            var car = TableManager.Instance.GetCar(d.id);
            if (car == null) return;
            if (m_CarImage != null) m_CarImage.Sprite = car.icon;
            if (m_CarName != null) m_CarName.Text = MissionText.CarComplete(car);
        }
        else if (m_ChallengeName != null)
            m_ChallengeName.Text = MissionText.ChallengeComplete(d.id, TableManager.Instance.GetChallenge(d.id)?.starneeds ?? 0);
    }

    // The back key closes it like its Close button; without this it went to the result popup underneath.
    public override void OnActivate() => SPManager.Instance?.AddBackButtonEvent(SceneName, ClickClose);

    public void ClickApply() => Leave("UI_Common_Confirm", m_OnApply);

    public void ClickClose() => Leave("UI_Common_Cancel", m_OnClose);

    private void Leave(string sound, Action? callback)
    {
        PlaySound(sound);
        SPManager.Instance?.Close(SceneName);
        callback?.Invoke();
    }
}
