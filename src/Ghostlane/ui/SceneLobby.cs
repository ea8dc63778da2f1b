/*
 * Fills the home screen from the running GameMain and routes its buttons to other screens or into
 * a race. OnLayout finds the parts and wires the clicks, and the rest relies on it having run.
 * OnActivate draws the stage, car, challenge button and name, while OnFocus redraws what can
 * change under a popup. OnFrame polls the two markers that depend on outside state. Leaving goes
 * through SPManager, or through GameMain.LaunchGame for a race.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>The home screen: the player's name, gold and stars, the next stage, the chosen car, and the ways into a race, the stage select, the garage, the challenges and the options.</summary>
public class SceneLobby : SPController
{
    public SceneObject? m_Root;
    public Label? m_NicknameText;
    public Label? m_StageText;
    public Label? m_CourseText;
    public Image? m_CarIcon;
    public Image? m_CarShadow;
    public SceneObject? m_ChallengeButton;
    public SceneObject? m_NewChallenge;
    public SceneObject? m_NewCar;
    public SceneObject? m_Offline;
    public Label? m_GoldText;
    public Label? m_StarText;

    public override void OnLayout()
    {
        m_Root = Part("Root");
        m_NicknameText = Part<Label>("Root/Top/Nickname/Name");
        m_GoldText = Part<Label>("Root/Top/Gold/Count");
        m_StarText = Part<Label>("Root/Top/Stars/Count");
        m_StageText = Part<Label>("Root/Bottom/Stage/Number");
        m_CourseText = Part<Label>("Root/Bottom/Stage/CourseName");
        m_CarIcon = Part<Image>("Root/Bottom/Car/Icon");
        m_CarShadow = Part<Image>("Root/Bottom/Car/Shadow");
        m_ChallengeButton = Part("Root/Bottom/Menu/Challenge");
        m_NewChallenge = Part("Root/Bottom/Menu/Challenge/New");
        m_NewCar = Part("Root/Bottom/Menu/Car/New");
        m_Offline = Part("Root/Offline");
        m_FadeCanvas = Part<FadeCanvas>("Root");
        Wire("Root/Top/Nickname", ClickNickname);
        Wire("Root/Bottom/Start", ClickStart);
        Wire("Root/Bottom/Car", ClickCar);
        Wire("Root/Bottom/Menu/Stage", ClickStage);
        Wire("Root/Bottom/Menu/Car", ClickCar);
        Wire("Root/Bottom/Menu/Challenge", ClickChallenge);
        Wire("Root/Bottom/Menu/Option", ClickOption);
    }

    /// <summary>
    /// Looked up again at each use, not cached, so a controller that appears after the layout is
    /// still found. It can be null, and callers must allow for that.
    /// </summary>
    private static GameMain? Main => GameMain.Instance;

    public override void OnActivate()
    {
        var main = Main;
        if (main == null) return;
        SetStageName(main.GetLastTrack());
        UpdateCarIcon();
        UpdateChallenge();
        SetNickname(main.Nickname);
    }

    /// <summary>
    /// The nickname popup opens without closing the lobby, so regaining focus is where a changed
    /// name is picked up. The back key is also claimed here; ClickStart and ClickChallenge release
    /// it.
    /// </summary>
    public override void OnFocus(bool isFocus)
    {
        base.OnFocus(isFocus);
        if (!isFocus) return;
        SPManager.Instance?.AddBackButtonEvent(SceneName, GameExit);
        var main = Main;
        if (main == null) return;
        SetNickname(main.Nickname);
        UpdateCarIcon();
    }

    /// <summary>
    /// The stage number and course name are looked up as text when drawn, so a full redraw renews
    /// them.
    /// </summary>
    public override void OnLanguageChanged() => OnActivate();

    /// <summary>
    /// Both markers are compared with their current state first, so SetActive runs only on a real
    /// change and not every frame.
    /// </summary>
    public override void OnFrame()
    {
        var main = Main;
        if (main == null) return;
        var newCar = main.NewCar(-1);
        if (m_NewCar != null && m_NewCar.ActiveSelf != newCar) m_NewCar.SetActive(newCar);
        var offline = main.IsOffline;
        if (m_Offline != null && m_Offline.ActiveSelf != offline) m_Offline.SetActive(offline);
    }

    /// <summary>
    /// Ids count from zero and the shown number from one: id 4 reads as stage 5. The course name
    /// takes the raw id.
    /// </summary>
    public void SetStageName(int id)
    {
        if (m_StageText != null) m_StageText.Text = StringUtil.ToStringValueIngameText("stage_number", id + 1);
        if (m_CourseText != null) m_CourseText.Text = CourseTexts.Name(id);
    }

    public void SetNickname(string nickname)
    {
        if (m_NicknameText != null) m_NicknameText.Text = nickname;
    }

    /// <summary>
    /// Without a controller or a table row for the selected car, both images are hidden, so no
    /// earlier sprite stays on show. The shadow uses the same sprite as the icon.
    /// </summary>
    public void UpdateCarIcon()
    {
        var main = Main;
        var row = main == null ? null : TableManager.Instance.GetCar(main.SelectCarId);
        m_CarIcon?.SceneObject.SetActive(row != null);
        m_CarShadow?.SceneObject.SetActive(row != null);
        if (row == null) return;
        if (m_CarIcon != null) m_CarIcon.Sprite = row.icon;
        if (m_CarShadow != null) m_CarShadow.Sprite = row.icon;
    }

    /// <summary>
    /// Challenge 1001 is the gate for the whole button: if it needs 30 stars, 29 hide the button
    /// and 30 show it. A missing row counts as closed. The new marker also needs an open button,
    /// whatever m_OpenChallenge holds.
    /// </summary>
    public void UpdateChallenge()
    {
        var main = Main;
        if (main == null) return;
        var first = TableManager.Instance.GetChallenge(1001);
        var open = first != null && main.GetTotalTrackStar() >= first.starneeds;
        if (m_ChallengeButton != null && m_ChallengeButton.ActiveSelf != open) m_ChallengeButton.SetActive(open);
        m_NewChallenge?.SetActive(open && main.m_OpenChallenge.Count > 0);
    }

    public void SetVisibleRoot(bool visible) => m_Root?.SetActive(visible);

    public void ClickStart()
    {
        var main = Main;
        // Until the start-up has set up the course behind the lobby there is nothing to race on.
        if (main == null || !main.m_LobbyReady) return;
        PlaySound("UI_Lobby_Race");
        SPManager.Instance?.RemoveBackButtonEvent(SceneName);
        // The race is on the same track that OnActivate showed, and it is recorded as selected
        // before the launch reads it.
        main.SelectTrackId = main.GetLastTrack();
        main.LaunchGame(main.SelectTrackId, main.SelectCarId);
    }

    public void ClickChallenge()
    {
        var m = SPManager.Instance;
        // Checked before closing, so the lobby is not closed when there is nothing to open the
        // next screen.
        if (m == null) return;
        m.RemoveBackButtonEvent(SceneName);
        m.Close(SceneName);
        m.Open(ScreenNames.SceneChallenge);
    }

    public void ClickStage() => Switch(ScreenNames.SceneStage, null);

    public void ClickOption() => Switch(ScreenNames.SceneOption, null);

    /// <summary>
    /// With no controller, the garage is opened on car 6.
    /// </summary>
    public void ClickCar() => Switch(ScreenNames.SceneCar, new SceneCarData(Main?.SelectCarId ?? 6, false));

    public void ClickNickname()
    {
        PlaySound("UI_Common_Confirm");
        SPManager.Instance?.Open(ScreenNames.PopupNickname);
    }

    /// <summary>
    /// Shared exit to the stage select, options and garage: the lobby closes before the target
    /// opens, and data is handed to the target as it is.
    /// </summary>
    private void Switch(string to, object? data)
    {
        PlaySound("UI_Common_Confirm");
        var m = SPManager.Instance;
        if (m == null) return;
        m.Close(SceneName);
        m.Open(to, data);
    }

    /// <summary>The lobby's back key: asks whether to quit.</summary>
    public void GameExit()
    {
        Main?.AskQuestion(StringUtil.GetIngameText("question_gameexit"), ApplicationQuit, null);
    }

    public void ApplicationQuit() => Device.Quit();
}
