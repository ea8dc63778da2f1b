using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Race;

// How the controller's flows reach the screens: the manager, the race HUD, the overlay's cover, splash and gauge,
// the name tags and the message box.
public partial class GameMain
{
    public SceneObject? m_Splash;
    public SceneObject? m_Loading;
    public UiRect? m_LoadingRect;
    public Image? m_LoadingGauge;
    public Label? m_LoadingText;

    /// <summary>Where name tags are made (screen pixels).</summary>
    public Transform? m_TagRoot;

    private SPManager? Manager => Screens as SPManager;

    private SceneIngame? Ingame => m_SceneIngame as SceneIngame;

    partial void CloseAllScreens() => Manager?.AllClose();

    partial void ShowBestTime(float time) => Ingame?.SetBestTime(time);

    partial void SetStageLabels(string label0, string label1, string name0, string name1)
    {
        var hud = Ingame;
        if (hud == null) return;
        hud.SetStageNumber(0, label0);
        hud.SetStageNumber(1, label1);
        // A normal race names its course; the number is the stage's, one-based.
        if (name0.Length == 0 && int.TryParse(label0, out var n)) name0 = CourseTexts.Name(n - 1);
        hud.SetStageName(name0, name1);
    }

    partial void MakeNameTag(string nickname, bool ghost, ref SceneObject? tag)
    {
        if (tag != null) return;
        var hud = UIHud.Create(m_TagRoot != null && Objects.Exists(m_TagRoot.SceneObject) ? m_TagRoot : null);
        if (hud == null) return;
        hud.Load(nickname, ghost);
        tag = hud.SceneObject;
    }

    partial void PlaceLoadingGauge(float posy)
    {
        if (m_LoadingRect != null) m_LoadingRect.AnchoredPosition = new System.Numerics.Vector2(m_LoadingRect.AnchoredPosition.X, posy);
    }

    partial void ShowLoadingGauge(bool visible, int value)
    {
        if (m_Loading != null && m_Loading.ActiveSelf != visible) m_Loading.SetActive(visible);
        if (m_LoadingGauge != null) m_LoadingGauge.Fill = value / 100f;
        if (m_LoadingText != null) m_LoadingText.Text = value.ToString(Data.StringUtil.Culture) + "%";
    }

    partial void ShowGhostGap(float gap) => Ingame?.SetGhostGap(gap);

    partial void ShowGhostMarker(bool visible) => Ingame?.SetMinimapPointVisible(1, visible);

    partial void ApplyControllerType(int type) => Ingame?.SetController(type);

    partial void ShowStartupCover(ref IEnumerator<object?>? steps) => steps = StartupCover();

    /// <summary>The black cover at full opacity with the splash, and the start-up gauge from 0.</summary>
    private IEnumerator<object?> StartupCover()
    {
        m_FadeAlpha = 1f;
        m_Black?.SetActive(true);
        if (m_BlackAlpha != null) m_BlackAlpha.Alpha = 1f;
        m_Splash?.SetActive(true);
        m_LoadingProgress = 0;
        StartRoutine(LoadingProgress(-165f, 1f));
        yield return null;
    }

    partial void AfterLogin(ref IEnumerator<object?>? steps) => steps = AfterLoginSteps();

    /// <summary>The gauge on, the lobby's name and stage, the gold at once; the cover lifts once the backdrop is set up.</summary>
    private IEnumerator<object?> AfterLoginSteps()
    {
        m_LoadingProgress = MathF.Max(m_LoadingProgress, 20f);
        if (Manager?.GetScene<SceneLobby>() is { } lobby)
        {
            lobby.SetNickname(m_Nickname);
            lobby.SetStageName(GetLastTrack());
        }
        SetGoldEffect(true);
        StartRoutine(RevealLobby());
        yield break;
    }

    private IEnumerator<object?> RevealLobby()
    {
        while (!m_LobbyReady) yield return null;
        yield return FadeIn(false);
        m_Splash?.SetActive(false);
        TellIfSettingsCannotBeSaved(TutorialOrDailyReward);
    }

    partial void RunLoadingGauge(float posy, float displaytime) => StartRoutine(LoadingProgress(posy, displaytime));

    partial void SetLoadingTarget(float target) => m_LoadingProgress = target;

    partial void IsLoadingGaugeBusy(ref bool busy) => busy = IsLoading;
}
