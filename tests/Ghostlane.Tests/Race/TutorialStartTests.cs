using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Services;
using Ghostlane.UI;

namespace Ghostlane.Tests.Race;

/// <summary>
/// Whether a start begins with the tutorial, from the stored "tutorial_complete": the first start opens it, stores it
/// as done at once and has the ad-free period; the next start on the same folders opens none and has no such period.
/// </summary>
public sealed class TutorialStartTests : IDisposable
{
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-tutorial-" + Guid.NewGuid().ToString("N")[..8]);

    public void Dispose()
    {
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>An offline start on the folders up to its revealed lobby, then a quit: whether the tutorial opened, what was stored, whether ads wait.</summary>
    (bool Tutorial, int Stored, bool AdFree) Start()
    {
        using var host = new HeadlessHost(new HeadlessOptions { DataRoot = m_Root, FrameTime = 1.0 / 30, RethrowHookErrors = true });
        var options = new Ghostlane.GameOptions { Headless = true, Offline = true };
        GameMain main = MainScene.Build(host.Runtime, options);
        Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
        var screens = SPManager.Instance!;
        bool tutorial = false;
        Assert.True(host.RunUntil(() => (tutorial |= screens.IsActive(ScreenNames.PopupTutorial)) || main.m_LobbyReady && main.m_FadeAlpha <= 0f, 30), "the lobby did not show");
        // The popup opens once the cover has lifted: a little longer for it.
        host.RunUntil(() => tutorial |= screens.IsActive(ScreenNames.PopupTutorial), 2);
        var seen = (tutorial, Ghostlane.Data.LocalPrefs.GetInt("tutorial_complete", 0), main.m_AdsDisableTime > host.Runtime.Clock.Now);
        // The player quits: the last frame writes the stored values, as the program's quit does.
        host.Runtime.Device.QuitFromHost();
        host.Frame();
        return seen;
    }

    [Fact]
    public void OnlyTheFirstStartBeginsWithTheTutorial()
    {
        var prefs = StorageFolders.UnderRoot(m_Root).Preferences;
        Directory.CreateDirectory(prefs);
        File.WriteAllText(Path.Combine(prefs, RemoteConfig.FileName), "{\"AdsDisableTime\": 600}");

        Assert.Equal((true, 1, true), Start());
        Assert.Equal((false, 1, false), Start());
    }
}
