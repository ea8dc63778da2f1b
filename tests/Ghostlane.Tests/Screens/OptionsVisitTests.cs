/*
 * Checks that leaving the options with the back key saves a changed volume to disk, and that the
 * next visit finds the list scrolled back to the top.
 */
using Ghostlane.Platform;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

public class OptionsVisitTests
{
    [Fact]
    public void LeavingTheOptionsWritesTheVolumesToDiskAndTheNextVisitOpensAtTheTop()
    {
        using var f = new ScreenRigFixture(ScreenNames.SceneOption);
        f.Manager.Open(ScreenNames.SceneOption);
        f.Host.RunFor(0.3);
        var option = f.Screen<SceneOption>();
        var store = PrefStore.Current;
        var folder = Path.GetDirectoryName(store.FilePath)!;
        // A volume drag is a float in memory only (floats are not flushed on each write).
        option.m_MusicVolume!.SetValue(0.35f);
        // A second store on the same folder reads what is on disk; getting the -1 default back
        // shows that no volume has been written yet.
        Assert.Equal(-1f, new PrefStore(folder).GetFloat(DesktopOptions.MusicVolumeKey, -1f));
        // 0 is the opposite end from the 1 expected later, so a position merely left alone would
        // fail.
        option.m_List!.VerticalPosition = 0;
        f.Back();
        Assert.False(f.Manager.IsActive(ScreenNames.SceneOption));
        Assert.Equal(0.35f, new PrefStore(folder).GetFloat(DesktopOptions.MusicVolumeKey, -1f), 4);

        f.Manager.Open(ScreenNames.SceneOption);
        f.Host.Frame();
        Assert.Equal(1f, option.m_List.VerticalPosition);
    }
}
