using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.UI;

/// <summary>
/// What the player sees when a race ends: the title first, then the content (time, stars, record, top percent, gold, or the
/// continue offer), then the missions, in timed steps on real time; and every way on from there.
/// </summary>
public partial class PopupResult : SPController
{
    public PopupResultData? m_PopupData;
    public List<MissionResult> m_MissionResult = new();
    public Queue<int>? m_MissionCompleteIds;

    public readonly SceneObject?[] m_Title = new SceneObject?[3];
    public readonly SceneObject?[] m_Content = new SceneObject?[3];
    public readonly List<SceneObject> m_NormalResult = new(), m_ChallengeResult = new();
    public readonly SceneObject?[] m_Star = new SceneObject?[3];
    public readonly List<Label> m_Stage = new();
    public Label? m_TopPercent, m_TextReward, m_ClearStage, m_ClearTime;
    public SceneObject? m_BestRecord;
    public SceneObject? m_ChallengeMore, m_ChallengeFinal;
    public Label? m_ChallengeName, m_ChallengeStage, m_ChallengeTime, m_ChallengeTotal;
    public readonly List<Label> m_ChallengeFinalTime = new();
    public readonly List<Label> m_FailChallengeName = new(), m_FailChallengeStage = new(), m_ContinuePrice = new();
    public readonly List<SceneObject> m_ChallengeContinue = new(), m_ChallengeFailStage1 = new(), m_ChallengeFailStage2 = new();
    public SceneObject? m_GameOverWait, m_GameOverIdle, m_Offline;
    public Label? m_Tip;
    public readonly List<SceneObject> m_NewCar = new();
    public Transform? m_MissionRoot;
    public LayoutGroup? m_MissionLayout;
    public SceneObject? m_MissionTemplate;

    public SceneObject? m_NextButton, m_ChallengeListButton;

    /// <summary>The record kept when the result showed, until its badge is revealed.</summary>
    private bool? m_NewRecord;
    public UIDisplayText? m_GameOverTitle, m_GameOverDesc;

    private Routine? m_MissionRows, m_MissionPopups, m_Reconnect;

    public override void OnLayout()
    {
        for (var i = 0; i < 3; i++)
        {
            m_Title[i] = Part("Panel/Title" + i);
            m_Content[i] = Part("Panel/Content" + i);
            m_Star[i] = Part("Panel/Content0/Normal/Stars/Star" + i + "/Lit");
        }
        foreach (var c in m_Content)
        {
            if (c == null) continue;
            AddPart(c, "Normal", m_NormalResult);
            AddPart(c, "Challenge", m_ChallengeResult);
            AddLabel(c, "Normal/Stage", m_Stage);
            AddLabel(c, "Challenge/Name", m_FailChallengeName, c != m_Content[0]);
            AddLabel(c, "Challenge/Stage", m_FailChallengeStage, c != m_Content[0]);
            AddLabel(c, "Challenge/Continue/Price", m_ContinuePrice);
            AddPart(c, "Challenge/Continue", m_ChallengeContinue);
            AddPart(c, "Challenge/FailStage1", m_ChallengeFailStage1);
            AddPart(c, "Challenge/FailStage2", m_ChallengeFailStage2);
        }
        m_ClearStage = Part<Label>("Panel/Content0/Normal/Stage");
        m_ClearTime = Part<Label>("Panel/Content0/Normal/Time");
        m_TopPercent = Part<Label>("Panel/Content0/Normal/TopPercent");
        m_BestRecord = Part("Panel/Content0/Normal/BestRecord");
        m_TextReward = Part<Label>("Panel/Content0/Normal/Reward/Value");
        m_ChallengeMore = Part("Panel/Content0/Challenge/More");
        m_ChallengeFinal = Part("Panel/Content0/Challenge/Final");
        m_ChallengeName = Part<Label>("Panel/Content0/Challenge/Name");
        m_ChallengeStage = Part<Label>("Panel/Content0/Challenge/Stage");
        m_ChallengeTime = Part<Label>("Panel/Content0/Challenge/More/Time");
        m_ChallengeTotal = Part<Label>("Panel/Content0/Challenge/Final/Total");
        for (var i = 0; ; i++)
        {
            var l = Part<Label>("Panel/Content0/Challenge/Final/Time" + i);
            if (l == null) break;
            m_ChallengeFinalTime.Add(l);
        }
        m_GameOverWait = Part("Panel/Content2/Normal/Wait");
        m_GameOverIdle = Part("Panel/Content2/Normal/Idle");
        m_Tip = Part<Label>("Panel/Content2/Normal/Wait/TipBox/Tip");
        m_Offline = Part("Panel/Offline");
        AddPart(SceneObject, "Panel/Buttons/Row2/Garage/New", m_NewCar);
        m_MissionRoot = Part("Panel/Missions")?.Transform;
        m_MissionLayout = Part<LayoutGroup>("Panel/Missions");
        m_MissionTemplate = Part("Panel/MissionTemplate");
        m_MissionTemplate?.SetActive(false);

        Wire("Panel/Buttons/Row1/Retry", ClickRetry);
        m_NextButton = Wire("Panel/Buttons/Row1/Next", ClickNext)?.SceneObject;
        Wire("Panel/Buttons/Row1/Leave", ClickLeave);
        Wire("Panel/Buttons/Row2/Garage", ClickCar);
        LayoutShare();
        m_ChallengeListButton = Wire("Panel/Buttons/Row2/ChallengeList", ClickChallengeList)?.SceneObject;
        m_GameOverTitle = Part<UIDisplayText>("Panel/Title2");
        m_GameOverDesc = Part<UIDisplayText>("Panel/Content2/Normal/Idle/Desc");
        Wire("Panel/Content0/Normal/Reward/Video", ClickViewAds);
        Wire("Panel/Content2/Normal/Wait/Continue", () => ClickContinue(0));
        Wire("Panel/Content2/Normal/Wait/Decline", CancelContinue);
        foreach (var c in m_Content)
        {
            if (c == null) continue;
            WireUnder(c, "Challenge/Continue/Gold", () => ClickChallengeContinue(1));
            WireUnder(c, "Challenge/Continue/Video", () => ClickChallengeContinue(0));
            WireUnder(c, "Challenge/FailStage1/Restart", ClickRetry);
            WireUnder(c, "Challenge/FailStage2/Restart", ClickRetry);
        }
    }

    private static void AddPart(SceneObject root, string path, List<SceneObject> into)
    {
        var o = root.Transform.Find(path)?.SceneObject;
        if (o != null) into.Add(o);
    }

    private static void AddLabel(SceneObject root, string path, List<Label> into, bool when = true)
    {
        var l = when ? root.Transform.Find(path)?.SceneObject.GetComponent<Label>() : null;
        if (l != null) into.Add(l);
    }

    private static void WireUnder(SceneObject root, string path, Action click)
    {
        var b = root.Transform.Find(path)?.SceneObject.GetComponent<Button>();
        if (b != null) b.Clicked += click;
    }

    public override void OnSet(object data)
    {
        m_PopupData = data as PopupResultData;
        m_MissionResult = m_PopupData == null ? new() : BuildMissionResults(m_PopupData);
    }

    public override void OnActivate()
    {
        SPManager.Instance?.AddBackButtonEvent(SceneName, ClickLeave);
        var main = GameMain.Instance;
        if (main != null) main.m_ContinueGamePending = false;
        foreach (var t in m_Title) t?.SetActive(false);
        foreach (var c in m_Content) c?.SetActive(false);
        main?.UpdateRewardAdsObject();
        m_MissionCompleteIds = null;
        m_NewRecord = null;
        if (main != null && main.IsOffline) m_Reconnect = StartRoutine(main.Login());
        SetStep(0);
    }

    public override void OnDeactivate()
    {
        foreach (var t in m_Title) t?.SetActive(false);
        foreach (var c in m_Content) c?.SetActive(false);
        m_GameOverWait?.SetActive(false);
        m_GameOverIdle?.SetActive(false);
        m_SharedText?.SceneObject.SetActive(false);
        GameMain.Instance?.Gameplay?.SetSnapshotEnable(false);
        StopAllRoutines();
    }

    public override void OnFrame()
    {
        var pending = GameMain.Instance?.m_ContinueGamePending ?? false;
        var next = TickSteps(Clock.UnscaledDeltaTime, pending);
        if (next >= 0) SetStep(next);
        if (m_PopupData != null)
        {
            var newCar = GameMain.Instance?.NewCar(-1) ?? false;
            foreach (var b in m_NewCar) b.SetActive(newCar);
        }
    }

    /// <summary>Every step change clears the mission list first, then does the step's work.</summary>
    public void SetStep(int step)
    {
        ClearMissionRows();
        switch (step)
        {
            case 0: Step0(); break;
            case 1: Step1(); break;
            case 2: Step2(); break;
        }
        m_Step = step;
        m_Timer = 0;
    }

    private void ClearMissionRows()
    {
        if (m_MissionRoot == null) return;
        for (var i = m_MissionRoot.ChildCount - 1; i >= 0; i--)
        {
            var child = m_MissionRoot.GetChild(i).SceneObject;
            if (child != m_MissionTemplate) Objects.Destroy(child);
        }
    }

    public void SetContentsVisible(bool visible)
    {
        var type = m_PopupData?.type ?? 0;
        var challenge = GameMain.Instance?.IsChallengeMode() ?? false;
        for (var i = 0; i < m_Content.Length; i++) m_Content[i]?.SetActive(visible && i == type);
        if (!visible) return;
        foreach (var g in m_NormalResult) g.SetActive(!challenge);
        foreach (var g in m_ChallengeResult) g.SetActive(challenge);
    }
}
