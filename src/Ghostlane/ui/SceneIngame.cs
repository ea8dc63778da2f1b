/*
 * Turns race values into labels, gauges and minimap markers. OnLayout collects the parts,
 * OnActivate sets the sound icons, lever side and course minimap, and the setters then write
 * single values; a missing part makes a setter skip that piece of its work. Paired arrays are
 * indexed by lever side, marker or label, and setters that take such an index check it first. The
 * countdown keeps state across calls through m_ShownCount and m_GoTimer, which OnFrame runs down.
 * Minimap positions depend on m_Bounds, so the picture has to be set before the points.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;

namespace Ghostlane.UI;

/// <summary>
/// The race HUD. It decides almost nothing itself: the controller and the car call its setters as the race runs. The
/// keyboard's arrows drive the car here, so only Tab and the pad move the focus.
/// </summary>
public class SceneIngame : SPController, IRaceScreen, ILeverHud, IMinimapView
{
    /// <summary>
    /// Widths of the distance gauge at 0 and at full; the minimum keeps a stub visible at the
    /// start.
    /// </summary>
    public const float DistanceMin = 41f, DistanceMax = 923f;
    public const float TimeMin = 24f, TimeMax = 597.5f;

    public UiRect? m_ControllerArea;
    /// <summary>
    /// In the controller arrays, index 0 or 1 is the controller type that SetController receives.
    /// </summary>
    public UiRect?[] m_ControllerFrame = new UiRect?[2];
    public UiRect?[] m_ControllerBar = new UiRect?[2];
    public Image?[] m_ControllerGauge = new Image?[2];
    public UiRect?[] m_CotrollerLine = new UiRect?[2];
    public SceneObject?[] m_Controller = new SceneObject?[2];
    public Label?[] m_TextSpeed = new Label?[2];
    public Label? m_TextCountDown;
    public Label? m_TextLap;
    public Label? m_TextTime;
    public Label? m_TextLimitTime;
    public SceneObject? m_BestTime;
    public Label? m_TextBestTime;
    public Label?[] m_TextStageNumber = new Label?[2];
    public Label?[] m_TextStageName = new Label?[2];
    public UiRect? m_DistanceGauge;
    public UiRect? m_TimeGauge;
    public Image? m_RemainTime;
    public SceneObject? m_Ready;
    public SceneObject? m_Retry;
    public SceneObject?[] m_Sound = new SceneObject?[2];
    public UiRect? m_Minimap, m_MinimapRoot;
    public Image? m_MinimapImage;
    public UiRect?[] m_MinimapPoint = new UiRect?[2];
    public UiRect? m_MinimapFinish;
    /// <summary>
    /// Shown in challenge mode only; parts the layout lacks are never added, so it holds no nulls.
    /// </summary>
    public List<SceneObject> m_ChallengeObjects = new();
    public Label? m_TextGap;
    public Label? m_TextStarTimes;

    /// <summary>
    /// The controller type last set; it picks which speed label SetSpeed writes.
    /// </summary>
    private int m_LeverType;
    /// <summary>
    /// The last number given to Show; -1 means the countdown is blank. SetCounDown needs it to tell
    /// whether "GO" is on screen.
    /// </summary>
    private int m_ShownCount = -1;
    /// <summary>
    /// Seconds left of the "GO" fade; 0 or less means no fade is running.
    /// </summary>
    private float m_GoTimer;
    /// <summary>
    /// Maps world positions onto the current picture; replaced by SetMinimapImage.
    /// </summary>
    private MinimapBounds m_Bounds = MinimapBounds.Unknown;

    public override bool ArrowsNavigate => false;

    public override void OnLayout()
    {
        m_ControllerArea = Part<UiRect>("Root/ControllerArea");
        for (var i = 0; i < 2; i++)
        {
            var c = $"Root/ControllerArea/Controller{i}";
            m_Controller[i] = Part(c);
            m_ControllerFrame[i] = Part<UiRect>(c + "/ControllerFrame");
            m_ControllerBar[i] = Part<UiRect>(c + "/ControllerFrame/Bar");
            m_ControllerGauge[i] = Part<Image>(c + "/ControllerFrame/Bar/Gauge");
            m_CotrollerLine[i] = Part<UiRect>(c + "/ControllerFrame/Bar/Line");
            m_TextSpeed[i] = Part<Label>(c + "/Speed/Value");
        }
        m_TextCountDown = Part<Label>("Root/Countdown");
        m_TextLap = Part<Label>("Root/Top/Lap/Text");
        m_TextTime = Part<Label>("Root/Top/Clock/Time");
        m_TextLimitTime = Part<Label>("Root/Top/TimeBar/Limit");
        m_BestTime = Part("Root/Top/Best");
        m_TextBestTime = Part<Label>("Root/Top/Best/Text");
        m_TextStageNumber[0] = Part<Label>("Root/Top/Stage/Number0/Text");
        m_TextStageNumber[1] = Part<Label>("Root/Top/Stage/Number1/Text");
        m_TextStageName[0] = Part<Label>("Root/Top/Stage/Name0");
        m_TextStageName[1] = Part<Label>("Root/Challenge/Text");
        m_DistanceGauge = Part<UiRect>("Root/Top/DistanceBar/Scaled/Gauge");
        m_TimeGauge = Part<UiRect>("Root/Top/TimeBar/Gauge");
        m_RemainTime = Part<Image>("Root/Top/TimeBar/Remain");
        m_Ready = Part("Root/Ready");
        m_Retry = Part("Root/Retry");
        m_Sound[0] = Part("Root/Top/Sound/Off");
        m_Sound[1] = Part("Root/Top/Sound/On");
        m_Minimap = Part<UiRect>("Root/Minimap");
        m_MinimapRoot = Part<UiRect>("Root/Minimap/MinimapRoot");
        m_MinimapImage = Part<Image>("Root/Minimap/MinimapRoot/Image");
        m_MinimapPoint[0] = Part<UiRect>("Root/Minimap/MinimapRoot/Point0");
        m_MinimapPoint[1] = Part<UiRect>("Root/Minimap/MinimapRoot/Point1");
        m_MinimapFinish = Part<UiRect>("Root/Minimap/MinimapRoot/Finish");
        if (Part("Root/Challenge") is { } ch) m_ChallengeObjects.Add(ch);
        if (Part("Root/Top/Stage/Number1") is { } next) m_ChallengeObjects.Add(next);
        m_TextGap = Part<Label>("Root/Top/Gap");
        m_TextStarTimes = Part<Label>("Root/Ready/Stars/Text");
        Wire("Root/Top/Pause", ClickPause);
        Wire("Root/Top/Sound", ClickSound);
        // m_ShownCount is still -1 here, so this blanks the label at once and starts no fade.
        SetCounDown(-1);
    }

    public override void OnActivate()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        SetSoundIcons(main.Sound == 0 && main.Music == 0);
        SetController(main.ControllerType);
        var challenge = main.IsChallengeMode();
        foreach (var o in m_ChallengeObjects) o.SetActive(challenge);
        m_TextGap?.SceneObject.SetActive(false);
        // Fills in a zero time only when the label is empty, so a clock already showing is kept.
        if (m_TextTime != null && m_TextTime.Text.Length == 0) m_TextTime.Text = StringUtil.ToStringTimeMinSecMilliSec(0);
        // Courses whose scene sets no minimap get theirs from the course row, seen at the same tilt.
        var course = TableManager.Instance.GetCourse(main.m_CurrentStage, 0, false);
        // When the course's picture is already in place, nothing is touched and an angle set along
        // with it stays.
        if (course != null && m_MinimapImage != null && m_MinimapImage.Sprite != course.minimap)
        {
            SetMinimapImage(course.minimap);
            SetMinimapAngle(0);
        }
    }

    /// <summary>
    /// The back handler follows focus, not visibility, because the HUD stays visible under the
    /// pause popup. Opening the popup removes the handler here and closing it adds the handler
    /// again, while OnActivate does not run a second time.
    /// </summary>
    public override void OnFocus(bool isFocus)
    {
        var m = SPManager.Instance;
        if (m == null) return;
        if (isFocus) m.AddBackButtonEvent(SceneName, ClickPause);
        else m.RemoveBackButtonEvent(SceneName);
    }

    /// <summary>
    /// Reruns the activation set-up, which also hides the ghost gap until the next SetGhostGap.
    /// </summary>
    public override void OnLanguageChanged() => OnActivate();

    public override void OnFrame()
    {
        // "GO" stays up a moment after the race has started, growing and fading.
        if (m_GoTimer <= 0 || m_TextCountDown == null) return;
        // Unscaled time, so the fade does not depend on the game's time scale.
        m_GoTimer -= Clock.UnscaledDeltaTime;
        // Runs from 0 to 1. With 0.4 s left of 0.8 it is 0.5, giving an alpha of 0.75 and a scale
        // of 1.125. The Max keeps it from passing 1 on the last frame.
        var k = 1 - MathF.Max(0, m_GoTimer) / GoSeconds;
        m_TextCountDown.Color = Color.White with { A = 1 - k * k };
        var s = 1 + 0.25f * k;
        m_TextCountDown.Transform.LocalScale = new Vector3(s, s, 1);
        if (m_GoTimer <= 0) Show(-1);
    }

    private const float GoSeconds = 0.8f;

    public void SetCounDown(int t)
    {
        // A negative value right after 0 leaves "GO" up and starts the fade instead of blanking
        // the label. After 3, 2, 1, 0, -1 the text therefore goes only when OnFrame ends the fade.
        // On an inactive screen it is blanked directly.
        if (t < 0 && m_ShownCount == 0 && IsActiveAndEnabled)
        {
            m_GoTimer = GoSeconds;
            return;
        }
        // Any other value ends a running fade, so a new countdown is not wiped by the old one.
        m_GoTimer = 0;
        Show(t);
    }

    private void Show(int t)
    {
        m_ShownCount = t;
        if (m_TextCountDown == null) return;
        // Colour and scale are reset each time because a finished fade leaves the label
        // transparent and a quarter larger.
        m_TextCountDown.Color = t == 0 ? UiLayoutLoader.Palette["gold"] : Color.White;
        m_TextCountDown.Transform.LocalScale = Vector3.One;
        m_TextCountDown.Text = t < 0 ? "" : t == 0 ? StringUtil.GetIngameText("ui_hud_go") : t.ToString(StringUtil.Culture);
    }

    public void SetTimeoutCountdown(int t) { }

    public void SetLap(int lap, int maxlap)
    {
        if (m_TextLap != null) m_TextLap.Text = lap.ToString(StringUtil.Culture) + "/" + maxlap.ToString(StringUtil.Culture);
    }

    public void SetDistanceGauge(float current, float total)
    {
        if (m_DistanceGauge == null) return;
        // A total of 0 counts as no progress and avoids the division. At 250 of 1000 the width is
        // 41 + 882 * 0.25 = 261.5.
        var k = total > 0 ? Math.Clamp(current / total, 0, 1) : 0;
        m_DistanceGauge.SizeDelta = new Vector2(DistanceMin + (DistanceMax - DistanceMin) * k, m_DistanceGauge.SizeDelta.Y);
    }

    /// <summary>
    /// State 0 shows the ready panel and 2 the retry panel; any other value hides both.
    /// </summary>
    public void SetState(int state)
    {
        m_Ready?.SetActive(state == 0);
        m_Retry?.SetActive(state == 2);
        if (state != 0) return;
        ShowStarTimes();
        // A new countdown starts from nothing: the last race's clock and gauges would stand until the car moves.
        SetTime(0, 1);
        SetDistanceGauge(0, 1);
    }

    public void SetTime(float time, float limittime)
    {
        if (m_TextTime != null) m_TextTime.Text = StringUtil.ToStringTimeMinSecMilliSec(time);
        // At 30 of 120 seconds k is 0.25, so the gauge is 24 + 573.5 * 0.25, about 167.4 wide.
        // Past the limit both gauges stay full, and without a positive limit they stay at their
        // minimum.
        var k = limittime > 0 ? time / limittime : 0;
        if (m_TimeGauge != null)
            m_TimeGauge.SizeDelta = new Vector2(TimeMin + (TimeMax - TimeMin) * Math.Clamp(k, 0, 1), m_TimeGauge.SizeDelta.Y);
        if (m_RemainTime != null) m_RemainTime.Fill = Math.Clamp(k, 0, 1);
    }

    public void SetLimitTime(float time)
    {
        var l = m_TextLimitTime;
        if (l == null) return;
        l.Text = time < 0 ? StringUtil.GetIngameText("TIMEOUT") : StringUtil.ToStringTimeMinSecMilliSec(time);
        // Negative values are below 10 too, so the time-out text is red as well.
        l.Color = time < 10 ? UiLayoutLoader.Palette["red"] : Color.White;
        // Blinks in the last ten seconds, off for the part of each half second where the remainder
        // exceeds 0.3: 9.9 leaves 0.4 and hides it, 9.7 leaves 0.2 and shows it. The time-out text
        // does not blink.
        l.Enabled = !(time >= 0 && time < 10 && time % 0.5f > 0.3f);
    }

    public void SetSpeed(float value)
    {
        var l = m_LeverType is >= 0 and < 2 ? m_TextSpeed[m_LeverType] : null;
        // The cast binds first, then the division drops the last digit: 1239.9 becomes 1239 and
        // shows as 123.
        if (l != null) l.Text = ((int)value / 10).ToString(StringUtil.Culture);
    }

    /// <summary>
    /// 0 stands for no best time and hides the box; 120 seconds or more hides it too, though the
    /// text is still written.
    /// </summary>
    public void SetBestTime(float time)
    {
        m_BestTime?.SetActive(time != 0 && time < 120);
        if (time != 0 && m_TextBestTime != null) m_TextBestTime.Text = StringUtil.ToStringTimeMinSecMilliSec(time);
    }

    public void SetStageNumber(int type, string text)
    {
        if (type is >= 0 and < 2 && m_TextStageNumber[type] != null) m_TextStageNumber[type]!.Text = text;
    }

    /// <summary>
    /// The second text sits inside the challenge box, so it is seen only in challenge mode.
    /// </summary>
    public void SetStageName(string text1, string text2)
    {
        if (m_TextStageName[0] != null) m_TextStageName[0]!.Text = text1;
        if (m_TextStageName[1] != null) m_TextStageName[1]!.Text = text2;
    }

    public void SetController(int type)
    {
        m_LeverType = type;
        for (var i = 0; i < 2; i++) m_Controller[i]?.SetActive(i == type);
        // The minimap takes the corner the lever leaves free (the left lever stood on it).
        if (m_Minimap is { } map)
        {
            var right = type == 1;
            map.AnchorMin = map.AnchorMax = map.Pivot = new Vector2(right ? 1 : 0, 0);
            // The absolute value makes repeated calls harmless: an offset of 20 becomes -20 on the
            // right and 20 again on the left, whatever sign it had.
            map.AnchoredPosition = new Vector2(right ? -MathF.Abs(map.AnchoredPosition.X) : MathF.Abs(map.AnchoredPosition.X), map.AnchoredPosition.Y);
        }
    }

    /// <summary>
    /// The line rides at the gauge's level: a value of 0.5 on a bar 200 high puts it at 200 * 0.5 -
    /// 10 = 90.
    /// </summary>
    public void SetControllerGauge(int type, float value)
    {
        if (type is < 0 or >= 2 || m_ControllerGauge[type] == null) return;
        m_ControllerGauge[type]!.Fill = value;
        if (m_CotrollerLine[type] is { } line && m_ControllerBar[type] is { } bar)
            line.AnchoredPosition = new Vector2(line.AnchoredPosition.X, bar.Size.Y * value - 10);
    }

    public void UpdateMinimapPoint(int type, Vector3 position)
    {
        if (type is < 0 or >= 2 || m_MinimapPoint[type] is not { } p) return;
        p.AnchoredPosition = m_Bounds.ToMap(position);
        // Sets the world rotation, so the marker stays upright although its parent is tilted and
        // turned by SetMinimapAngle.
        p.Transform.Rotation = Quaternion.Identity;
    }

    /// <summary>
    /// Placed once with the bounds of the moment; a later picture change does not move it.
    /// </summary>
    public void SetMinimapFinish(Vector3 position)
    {
        if (m_MinimapFinish == null) return;
        m_MinimapFinish.AnchoredPosition = m_Bounds.ToMap(position);
        m_MinimapFinish.Transform.Rotation = Quaternion.Identity;
    }

    public void SetMinimapPointVisible(int type, bool enable)
    {
        if (type is >= 0 and < 2) m_MinimapPoint[type]?.SceneObject.SetActive(enable);
    }

    public void SetMinimapAngle(float angle)
    {
        // The 45 degrees about X tilt the map, and the angle turns it in its own plane.
        if (m_MinimapRoot != null) m_MinimapRoot.Transform.LocalRotation = EulerMath.FromEuler(new Vector3(45, 0, angle));
    }

    public void SetMinimapImage(string picture)
    {
        // Updated before the null check, so positions follow the new picture even when the layout
        // has no image. An empty picture hides the image.
        m_Bounds = MinimapBounds.For(picture);
        if (m_MinimapImage == null) return;
        m_MinimapImage.Sprite = string.IsNullOrEmpty(picture) ? null : picture;
        m_MinimapImage.SceneObject.SetActive(!string.IsNullOrEmpty(picture));
        if (m_MinimapImage.Rect is { } r) r.SizeDelta = new Vector2(m_Bounds.MapSize, m_Bounds.MapSize);
    }

    void IMinimapView.SetMinimap(string picture, float angle)
    {
        SetMinimapImage(picture);
        SetMinimapAngle(angle);
    }

    UiRect? ILeverHud.ControllerArea => m_ControllerArea;

    /// <summary>
    /// A layout other than 0 or 1 gives null, as does a frame missing from the layout.
    /// </summary>
    UiRect? ILeverHud.ControllerFrame(int layout) => layout is >= 0 and < 2 ? m_ControllerFrame[layout] : null;

    void ILeverHud.SetLeverGauge(int layout, float value) => SetControllerGauge(layout, value);

    public UiRect? ControllerArea => m_ControllerArea;

    public void ClickPause()
    {
        PlaySound("UI_Common_Confirm");
        SPManager.Instance?.Open(ScreenNames.PopupPause);
    }

    /// <summary>
    /// Treats sound and music as one switch: if either is non-zero both go to 0, and only when both
    /// are 0 do they go to 1.
    /// </summary>
    public void ClickSound()
    {
        var main = GameMain.Instance;
        if (main == null) return;
        var on = !(main.Sound == 0 && main.Music == 0);
        main.SetSound(on ? 0 : 1, true);
        main.SetMusic(on ? 0 : 1, true);
        PlaySound("UI_Option_Button");
        SetSoundIcons(on);
    }

    /// <summary>
    /// Both callers pass true when sound and music are both zero, so m_Sound[1] stands for the
    /// muted state and m_Sound[0] for the other.
    /// </summary>
    private void SetSoundIcons(bool on)
    {
        m_Sound[0]?.SetActive(!on);
        m_Sound[1]?.SetActive(on);
    }

    /// <summary>The gap to the ghost: ahead in green with a minus, behind in red with a plus.</summary>
    public void SetGhostGap(float gap)
    {
        if (m_TextGap == null) return;
        m_TextGap.SceneObject.SetActive(true);
        // A gap of exactly 0 is not ahead and is drawn in red.
        var ahead = gap < 0;
        m_TextGap.Text = GameMain.FormatGhostGap(gap);
        m_TextGap.Color = ahead ? UiLayoutLoader.Palette["green"] : UiLayoutLoader.Palette["red"];
    }

    public void HideGhostGap() => m_TextGap?.SceneObject.SetActive(false);

    /// <summary>The times that earn three and two stars on this course, shown while the race waits to start.</summary>
    private void ShowStarTimes()
    {
        var main = GameMain.Instance;
        if (main == null || m_TextStarTimes == null) return;
        // The label's parent is the whole star panel, so hiding it leaves no empty frame behind.
        var stars = m_TextStarTimes.SceneObject.Transform.Parent?.SceneObject;
        if (main.IsChallengeMode()) { stars?.SetActive(false); return; }
        var (three, two) = main.GetStarTimes(main.SelectTrackId);
        // A time of 0 or less means that rating has none to show; with neither, the panel is
        // hidden.
        var any = three > 0 || two > 0;
        stars?.SetActive(any);
        if (!any) return;
        var line = "";
        if (three > 0) line += "★★★  " + StringUtil.ToStringTimeMinSecMilliSec(three);
        // The gap is added only after a three-star time, so a two-star time alone starts at the
        // left.
        if (two > 0) line += (line.Length > 0 ? "   " : "") + "★★  " + StringUtil.ToStringTimeMinSecMilliSec(two);
        m_TextStarTimes.Text = line;
    }
}
