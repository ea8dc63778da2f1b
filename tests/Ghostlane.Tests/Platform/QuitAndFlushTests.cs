using Ghostlane.Platform;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class QuitAndFlushTests
{
    [Theory]
    [InlineData("pause")]
    [InlineData("quit")]
    public void PreferencesReachTheDiskWhenTheAppIsPausedOrQuits(string how)
    {
        using var host = new HeadlessHost();
        host.Frame();
        var store = RuntimeStorage.Current.Prefs;
        store.SetInt("sound", 1);
        Assert.False(File.Exists(store.FilePath));
        if (how == "pause") host.Pause(true);
        else Device.Quit();
        host.Frame();
        Assert.True(File.Exists(store.FilePath));
        Assert.Equal(1, new PrefStore(Path.GetDirectoryName(store.FilePath)!).GetInt("sound"));
    }

    [Fact]
    public void AQuitEndsTheLoopAfterTheCurrentFrame()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("quitter").AddComponent<RoutineHost>();
        o.m_OnFrame = () => { if (Clock.FrameCount == 3) Device.Quit(); };
        host.RunFrames(10);
        Assert.Equal(3, host.FrameCount);
        Assert.True(host.Runtime.QuitRequested);
        Assert.False(host.RunUntil(() => false, 5));
        Assert.Equal(3, host.FrameCount);
    }
}
