/*
 * Checks that the game survives a data folder it cannot write to, from the bare preference store
 * up to the lobby notice and the instance lock. Each test gets its own temporary root, spoils one
 * path under it and then starts the code that would write there. Tests of the store or lock alone
 * catch warnings through the static StorageLog.Warn hook and must release it afterwards. Tests of
 * the whole game point the headless host's DataRoot at the spoiled root and read the runtime's own
 * log.
 */
using Ghostlane.Platform;

namespace Ghostlane.Tests.Data;

/// <summary>A preference store that cannot be written tells the player once and the game plays on with its values in memory.</summary>
public sealed class UnwritablePrefsTests : IDisposable
{
    /// <summary>
    /// The random part gives each test its own folder, since xUnit creates a new instance of the
    /// class for each test.
    /// </summary>
    readonly string m_Root = Path.Combine(Path.GetTempPath(), "ghostlane-unwritable-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that is missing or cannot be removed raises an IOException, and failed cleanup
        // should not fail the test.
        try { Directory.Delete(m_Root, true); } catch (IOException) { }
    }

    /// <summary>Makes the preferences folder under the root unwritable in one way and returns it.</summary>
    string Damage(string how)
    {
        var folder = Path.Combine(m_Root, "config");
        Directory.CreateDirectory(m_Root);
        switch (how)
        {
            case "directory in its place":
                Directory.CreateDirectory(Path.Combine(folder, PrefStore.FileName));
                // The file inside keeps the directory from being empty, so a plain, non-recursive
                // delete cannot clear the way for the preferences file.
                File.WriteAllText(Path.Combine(folder, PrefStore.FileName, "keep"), "x");
                break;
            case "full disk":
                // The temporary file the store writes first leads to a device that is always full.
                Directory.CreateDirectory(folder);
                // Opening the link works, but writing through it fails for lack of space. The link
                // must carry the exact temporary name the store uses, or the store would write an
                // ordinary file and succeed.
                File.CreateSymbolicLink(Path.Combine(folder, PrefStore.FileName + ".tmp"), "/dev/full");
                break;
            case "file in place of the folder":
                // The folder's path is taken by a file, so the folder cannot be created and
                // nothing can be written beneath it.
                File.WriteAllText(folder, "not a folder");
                break;
        }
        return folder;
    }

    [Theory]
    [InlineData("directory in its place")]
    [InlineData("full disk")]
    [InlineData("file in place of the folder")]
    public void TheStoreReportsOnceAndKeepsItsValues(string how)
    {
        var lines = new List<string>();
        // The hook is static, so the finally block clears it; otherwise later tests would add
        // lines to this list.
        StorageLog.Warn = lines.Add;
        try
        {
            var store = new PrefStore(Damage(how));
            var told = new List<string>();
            store.SaveFailed += told.Add;
            store.SetString("nickname", "Zoë");
            store.Flush();
            Assert.NotNull(store.SaveProblem);
            // A second change and flush makes the store try again. The value must stay readable
            // from memory whether or not this attempt succeeds.
            store.SetInt("selectcar", 7);
            store.Flush();
            Assert.Equal("Zoë", store.GetString("nickname"));
            Assert.Equal(7, store.GetInt("selectcar"));
            // The failed write took its temporary file away, so the full disk has room again; the others stay unwritable.
            Assert.Equal(how == "full disk", store.SaveProblem == null);
            // Two flushes were made, yet the warning may appear once, so a lasting fault does not
            // fill the log.
            Assert.Single(lines, l => l.Contains("cannot be written"));
            // The constructor may already have found the folder unusable, before anyone listened.
            Assert.True(told.Count <= 1);
            if (told.Count == 1) Assert.Equal(PrefStore.CannotSaveMessage, told[0]);
        }
        finally { StorageLog.Warn = null!; }
    }

    [Fact]
    public void AGameWhoseStoreCannotBeWrittenPlaysOnAndQuits()
    {
        // The damage comes before the host is built, so the store meets it from its first access.
        Damage("directory in its place");
        using var host = new HeadlessHost(new HeadlessOptions { DataRoot = m_Root });
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, new Ghostlane.GameOptions { Headless = true, Offline = true, Countdown = true });
        host.RunFor(3);
        Ghostlane.Data.LocalPrefs.SetString("nickname", "Zoë");
        // The request is taken up by the next frame, so one frame has to run before QuitRequested
        // is checked.
        host.Runtime.Device.QuitFromHost();
        host.Frame();
        Assert.True(host.Runtime.QuitRequested);
        Assert.NotNull(RuntimeStorage.Current.Prefs.SaveProblem);
        Assert.Equal("Zoë", Ghostlane.Data.LocalPrefs.GetString("nickname", ""));
        Assert.Single(host.Runtime.Logs.Lines, l => l.Text.Contains("cannot be written"));
        // An unwritable store counts as a warning; an error entry here would mean the failure had
        // spread further into the game.
        Assert.Empty(host.Runtime.Logs.Errors);
    }

    [Fact]
    public void TheLobbyTellsThePlayerOnceAndTheTutorialFollowsTheOk()
    {
        Damage("directory in its place");
        using var host = new HeadlessHost(new HeadlessOptions { DataRoot = m_Root });
        var options = new Ghostlane.GameOptions { Headless = true, Offline = true };
        var main = Ghostlane.UI.MainScene.Build(host.Runtime, options);
        Ghostlane.Net.ServerConnection.Connect(options, host.Runtime);
        var screens = Ghostlane.UI.SPManager.Instance!;
        Assert.True(host.RunUntil(() => screens.IsActive(Ghostlane.UI.ScreenNames.PopupConfirm), 30),
            $"no notice when the lobby showed: state {main.m_State}, problem {RuntimeStorage.Current.Prefs.SaveProblem}, quit {host.Runtime.QuitRequested}, {host.Runtime.Clock.RealTime:0.0} s");
        var popup = screens.GetScene<Ghostlane.UI.PopupConfirm>()!;
        Assert.Equal(PrefStore.CannotSaveMessage, popup.m_Message!.Text);
        // Closing the popup is what lets the start-up sequence go on to the tutorial.
        popup.ClickOk();
        // The first start's tutorial comes after the notice, and the notice does not come again.
        Assert.True(host.RunUntil(() => screens.IsActive("PopupTutorial"), 10), "the tutorial did not follow the notice");
        bool again = false;
        // With the notice already shown, the method must call its continuation at once. The flag
        // is checked without running another frame, so a second popup waiting for OK would fail
        // here.
        main.TellIfSettingsCannotBeSaved(() => again = true);
        Assert.True(again);
    }

    [Fact]
    public void AnUnwritableFolderDoesNotPassForASecondRunningGame()
    {
        // A directory where the lock file belongs makes the file impossible to open, although no
        // other game is running.
        Directory.CreateDirectory(Path.Combine(m_Root, InstanceLock.FileName));
        var lines = new List<string>();
        StorageLog.Warn = lines.Add;
        try
        {
            using var instance = InstanceLock.TryAcquire(m_Root);
            Assert.NotNull(instance);
            // The caller gets an object with Held false instead of null, so start-up can go on
            // without the lock.
            Assert.False(instance!.Held);
            Assert.Single(lines, l => l.Contains("running without the lock"));
        }
        finally { StorageLog.Warn = null!; }
    }
}
