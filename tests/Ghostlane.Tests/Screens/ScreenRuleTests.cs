/*
 * Checks display rules of the race HUD, the title, stage select and the lobby background. The HUD
 * tests build the real SceneIngame from its layout through Hud(), call one setter and read the
 * label or gauge it changed. The others call static formulas with a screen size, or step a
 * LobbyPan by hand.
 */
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class ScreenRuleTests
{
    /// <summary>
    /// The layouts must be registered before the screen is created. The check on the countdown
    /// label makes a failed binding show up here and not as a null error in a later test.
    /// </summary>
    private static SceneIngame Hud(HeadlessHost host)
    {
        UI.ScreenLayouts.Register();
        var holder = new SceneObject("Holder");
        var hud = (SceneIngame)MainScene.CreateScreen(ScreenNames.SceneIngame, holder.Transform)!;
        Assert.NotNull(hud.m_TextCountDown);
        return hud;
    }

    /// <summary>
    /// The value loses its fraction first and is then divided by ten as a whole number: 187.9
    /// becomes 187 and then 18, and 9.99 becomes 9 and then 0. Rounding would show 19 and 1.
    /// </summary>
    [Theory]
    [InlineData(187.9f, "18")]
    [InlineData(9.99f, "0")]
    [InlineData(250f, "25")]
    public void SpeedShowsTenthsOfTheTruncatedValue(float speed, string shown)
    {
        using var host = new HeadlessHost();
        var hud = Hud(host);
        hud.SetController(0);
        hud.SetSpeed(speed);
        Assert.Equal(shown, hud.m_TextSpeed[0]!.Text);
    }

    /// <summary>
    /// Zero stands for no time yet, and the upper limit is exclusive, so exactly 120 s is hidden.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(119.99f, true)]
    [InlineData(120f, false)]
    [InlineData(45.5f, true)]
    public void BestTimeShowsOnlyForARealTimeUnderTwoMinutes(float time, bool shown)
    {
        using var host = new HeadlessHost();
        var hud = Hud(host);
        hud.SetBestTime(time);
        Assert.Equal(shown, hud.m_BestTime!.ActiveSelf);
    }

    /// <summary>
    /// The blink follows from the time passed in, so one call is enough to see it: 9.35 is in a
    /// hidden phase and 9.1 in a visible one. Red starts strictly below 10 and is set even while
    /// the label is hidden. A negative time replaces the digits.
    /// </summary>
    [Theory]
    [InlineData(9.35f, false, true, "00:09.350")]
    [InlineData(9.1f, true, true, "00:09.100")]
    [InlineData(10f, true, false, "00:10.000")]
    [InlineData(-1f, true, true, "TIME UP")]
    public void LimitTimeBlinksRedBelowTenSecondsAndTimesOut(float time, bool visible, bool red, string text)
    {
        using var host = new HeadlessHost();
        var hud = Hud(host);
        hud.SetLimitTime(time);
        var l = hud.m_TextLimitTime!;
        Assert.Equal(visible, l.Enabled);
        Assert.Equal(red, l.Color == UiLayoutLoader.Palette["red"]);
        Assert.Equal(text, l.Text);
    }

    /// <summary>
    /// The width is 41 plus the covered share of 882, so 50 of 100 gives 41 + 441 = 482. Going past
    /// the total, as with 300 of 100, stops at 923.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 41f)]
    [InlineData(50f, 100f, 482f)]
    [InlineData(300f, 100f, 923f)]
    public void DistanceGaugeWidthRunsFrom41To923(float current, float total, float width)
    {
        using var host = new HeadlessHost();
        var hud = Hud(host);
        hud.SetDistanceGauge(current, total);
        Assert.Equal(width, hud.m_DistanceGauge!.SizeDelta.X, 2);
        hud.SetTime(15, 30);
        // The time gauge has its own ends, 24 and 597.5; 15 of 30 seconds lands halfway, at
        // 310.75.
        Assert.Equal(24f + (597.5f - 24f) * 0.5f, hud.m_TimeGauge!.SizeDelta.X, 2);
        Assert.Equal(0.5f, hud.m_RemainTime!.Fill, 3);
    }

    [Fact]
    public void TheLeverLayoutShowsOneGroupAndItsGaugeLineFollowsTheBar()
    {
        using var host = new HeadlessHost();
        var hud = Hud(host);
        hud.SetController(1);
        Assert.False(hud.m_Controller[0]!.ActiveSelf);
        Assert.True(hud.m_Controller[1]!.ActiveSelf);
        hud.SetControllerGauge(1, 0.5f);
        Assert.Equal(0.5f, hud.m_ControllerGauge[1]!.Fill);
        // The line is measured from the middle of the bar, so at half fill it sits at half the
        // bar's height less a fixed 10.
        Assert.Equal(hud.m_ControllerBar[1]!.Size.Y * 0.5f - 10, hud.m_CotrollerLine[1]!.AnchoredPosition.Y, 3);
    }

    /// <summary>
    /// Both upright sizes return the layout's own value unchanged. Only the wide one replaces it,
    /// 0.5 becoming 0.32, compared to two decimals.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.32f)]
    [InlineData(720, 1280, 0.5f, 0.5f)]
    [InlineData(1000, 1389, 0.25f, 0.25f)]
    public void TheTitleMatchesTheHeightOnWideScreens(int w, int h, float layout, float match) =>
        Assert.Equal(match, Title.FitMatch(w, h, layout), 2);

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. The screen size matters as well as the
    /// row: index 15 of 16 scrolls to 0 at 720 by 1280 but only to 0.5 at 720 by 1600.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1, 16, 1f)]
    [InlineData(720, 1280, 15, 16, 0f)]
    [InlineData(1280, 720, 1, 16, 0.6667f)]
    [InlineData(1280, 720, 15, 16, 0f)]
    [InlineData(720, 1600, 15, 16, 0.5f)]
    public void StageSelectScrollsToTheRowOfTheFirstLockedStage(int w, int h, int lockindex, int count, float position) =>
        Assert.Equal(position, SceneStage.ScrollPosition(w, h, lockindex, count), 3);

    [Fact]
    public void TheLobbyBackgroundDriftsButALongFrameLeavesItWhereItWas()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Pan");
        o.AddComponent<UiRect>();
        var pan = o.AddComponent<LobbyPan>();
        pan.m_Scale = 1f;
        pan.m_RectTransform = o.GetComponent<UiRect>();
        pan.Step(0.05f);
        var at = pan.m_Time;
        var pos = pan.m_RectTransform!.AnchoredPosition;
        // A frame of 0.5 s is dropped whole, not shortened: neither the time nor the position
        // moves, which avoids a visible jump after a stall.
        pan.Step(0.5f);
        Assert.Equal(at, pan.m_Time);
        Assert.Equal(pos, pan.m_RectTransform.AnchoredPosition);
        var (z, _) = LobbyPan.Pose(0, 1);
        Assert.InRange(z, 1.1f, 1.225f);
        // The expected product cancels out to 1, the scale for an upright 1080 by 1920 screen.
        Assert.Equal(1280f / 1080f * 1080 / 1280 * 1f, LobbyPan.BaseScale(1080, 1920, 0), 2);
    }
}
