/*
 * Checks the desktop settings at two levels: DesktopOptions itself, which steps, stores and reads
 * values, and the options screen, whose buttons must change the running desktop at once. The
 * screen test is a single sequence on one rig, so later checks build on earlier clicks.
 */
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class DesktopOptionsTests
{
    /// <summary>
    /// The expected level is 1 + dB / 80, with dB = 20 · log10(slider): 0.1 is -20 dB and gives
    /// 0.75. Zero, negative and NaN inputs all end at 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]          // 0 dB
    [InlineData(0.5f, 0.92474f)]  // −6.02 dB, not the mixer's linear −40 dB
    [InlineData(0.1f, 0.75f)]     // −20 dB
    [InlineData(0f, 0f)]          // silent
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeSlidersReadInDecibels(float slider, float mixer) => Assert.Equal(mixer, DesktopOptions.MixerLevel(slider), 4);

    [Fact]
    public void CycledSettingsWrapAroundAndAreStored()
    {
        using var host = new HeadlessHost();
        Assert.Equal(-1, DesktopOptions.Get(DesktopOptions.QualityKey));
        // Quality starts at -1, its first choice, so one step back wraps to the last, 4, and one
        // step forward returns.
        Assert.Equal(4, DesktopOptions.Cycle(DesktopOptions.QualityKey, -1));
        Assert.Equal(-1, DesktopOptions.Cycle(DesktopOptions.QualityKey, 1));
        Assert.Equal(110, DesktopOptions.Cycle(DesktopOptions.ScaleKey, 1));
        Assert.Equal(110, LocalPrefs.GetInt(DesktopOptions.ScaleKey, 0));
        LocalPrefs.SetInt(DesktopOptions.ScaleKey, 55); // not a choice: read as the default
        Assert.Equal(100, DesktopOptions.Get(DesktopOptions.ScaleKey));
    }

    [Fact]
    public void TheOptionsScreenAppliesEachDesktopSettingAtOnce()
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneOption);
        f.Manager.Open(ScreenNames.SceneOption);
        var option = f.Screen<SceneOption>();
        const string list = "Panel/List/Content/";
        var desktop = f.Host.Runtime.Desktop;
        // Kept to show later that the clicks raised the desktop's version.
        var version = desktop.Version;

        f.Click(f.Button(option, list + "Display/Next"));
        Assert.True(desktop.FullScreen);
        Assert.Equal(1, LocalPrefs.GetInt(DesktopOptions.FullScreenKey, 0));
        Assert.Equal(StringUtil.GetIngameText("ui_option_fullscreen"), option.m_DisplayValue!.Text);

        f.Click(f.Button(option, list + "VSync"));
        Assert.False(desktop.VSync);

        f.Click(f.Button(option, list + "Scale/Next"));
        Assert.Equal(1.1f, desktop.InterfaceScale, 3);
        Assert.Equal(1.1f, f.Rig.Scaler.UserScale, 3);

        f.Click(f.Button(option, list + "Quality/Next"));
        Assert.Equal(0, f.Rig.Main.m_FixedQuality);

        f.Click(f.Button(option, list + "Ghost/Next"));
        Assert.Equal(1, LocalPrefs.GetInt(Ghostlane.Race.GameMain.GhostChoiceKey, 0));
        Assert.True(desktop.Version > version);

        // The throttle key: the next key the window reads is taken, Escape keeps the old one.
        f.Click(f.Button(option, list + "Throttle/Key"));
        Assert.True(desktop.CaptureKey);
        // The test plays the window's part: it hands over a key and ends the capture, then runs
        // frames so that the screen can pick the key up.
        desktop.KeyCaptured = "LeftShift";
        desktop.CaptureKey = false;
        f.Host.RunFrames(2);
        Assert.Equal("LeftShift", desktop.ThrottleKey);
        Assert.Equal("LeftShift", option.m_ThrottleValue!.Text);
        f.Click(f.Button(option, list + "Throttle/Key"));
        desktop.KeyCaptured = "Escape";
        desktop.CaptureKey = false;
        f.Host.RunFrames(2);
        Assert.Equal("LeftShift", desktop.ThrottleKey);
    }
}
