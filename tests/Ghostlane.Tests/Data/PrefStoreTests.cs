/*
 * Checks the storage layer on a temporary folder: typed values that survive a reopen, recovery
 * from a damaged file, the lock on a data root and the device id. Other tests cover locale
 * mapping, the folder layout and the storage a new GameRuntime gets. StorageLog.Warn and
 * GameRuntime.Current are shared static state, so a test that replaces one puts it back in a
 * finally block.
 */
using Ghostlane.Platform;

namespace Ghostlane.Tests.Data;

public sealed class PrefStoreTests : IDisposable
{
    /// <summary>
    /// Not created here, so PrefStore, InstanceLock and DeviceIdentity have to create it
    /// themselves. A test that touches no disk leaves it missing, and Dispose swallows that
    /// IOException.
    /// </summary>
    readonly string m_Dir = Path.Combine(Path.GetTempPath(), "ghostlane-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(m_Dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
        var s = new PrefStore(m_Dir);
        s.SetInt("i", -7);
        s.SetFloat("f", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file.
        s.SetFloat("nan", float.NaN);
        s.SetString("s", "한글 \"quoted\"\n");
        s.Flush();
        var r = new PrefStore(m_Dir);
        Assert.Equal(-7, r.GetInt("i", 0));
        Assert.Equal(0.1f, r.GetFloat("f", 0));
        Assert.True(float.IsNaN(r.GetFloat("nan", 0)));
        Assert.Equal("한글 \"quoted\"\n", r.GetString("s", ""));
    }

    /// <summary>
    /// No conversion is tried: an int 5 is not widened to float, and the text "5" is not parsed.
    /// The mismatch leaves the key in place.
    /// </summary>
    [Theory]
    [InlineData("int", "float")]
    [InlineData("int", "string")]
    [InlineData("string", "int")]
    [InlineData("float", "int")]
    public void ReadingWithAnotherTypeGivesTheDefault(string written, string read)
    {
        var s = new PrefStore(m_Dir);
        switch (written)
        {
            case "int": s.SetInt("k", 5); break;
            case "float": s.SetFloat("k", 5); break;
            default: s.SetString("k", "5"); break;
        }
        switch (read)
        {
            case "int": Assert.Equal(-1, s.GetInt("k", -1)); break;
            case "float": Assert.Equal(-1f, s.GetFloat("k", -1f)); break;
            default: Assert.Equal("d", s.GetString("k", "d")); break;
        }
        Assert.True(s.HasKey("k"));
    }

    /// <summary>
    /// The second and third cases are valid JSON with a bad entry, one without a value and one with
    /// 1.5 as an int; a single bad entry sets the whole file aside.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"values\":{\"k\":{}}}")]
    [InlineData("{\"values\":{\"k\":{\"i\":1.5}}}")]
    [InlineData("")]
    public void AnUnreadableFileIsSetAsideAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(Path.Combine(m_Dir, PrefStore.FileName), content);
        var lines = new List<string>();
        var keep = StorageLog.Warn;
        StorageLog.Warn = lines.Add;
        PrefStore s;
        try
        {
            s = new PrefStore(m_Dir);
        }
        finally
        {
            StorageLog.Warn = keep;
        }
        Assert.False(s.HasKey("k"));
        var aside = Directory.GetFiles(m_Dir, PrefStore.FileName + ".unreadable-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Contains(lines, l => l.Contains("could not be read") && l.Contains(aside[0]));
        // The store must stay usable after the damage, and its next flush must leave a file that a
        // new store can read.
        s.SetString("k", "v");
        s.Flush();
        Assert.Equal("v", new PrefStore(m_Dir).GetString("k", ""));
    }

    [Fact]
    public void OnlyOneProcessHoldsTheLockOfADataRoot()
    {
        using var first = InstanceLock.TryAcquire(m_Dir);
        Assert.NotNull(first);
        Assert.Null(InstanceLock.TryAcquire(m_Dir));
        // Releasing the lock lets the next TryAcquire succeed. The using declaration disposes
        // first again at the end, so Dispose must tolerate a second call.
        first!.Dispose();
        using var again = InstanceLock.TryAcquire(m_Dir);
        Assert.NotNull(again);
    }

    [Fact]
    public void DeviceIdIsThirtyTwoHexDigitsKeptAcrossRuns()
    {
        string id = DeviceIdentity.GetOrCreate(m_Dir);
        Assert.True(DeviceIdentity.IsValid(id), id);
        Assert.Equal(id, DeviceIdentity.GetOrCreate(m_Dir));
        File.Delete(Path.Combine(m_Dir, DeviceIdentity.FileName));
        Assert.NotEqual(id, DeviceIdentity.GetOrCreate(m_Dir));
        File.WriteAllText(Path.Combine(m_Dir, DeviceIdentity.FileName), "garbage");
        var keep = StorageLog.Warn;
        StorageLog.Warn = _ => { };
        try
        {
            Assert.True(DeviceIdentity.IsValid(DeviceIdentity.GetOrCreate(m_Dir)));
        }
        finally
        {
            StorageLog.Warn = keep;
        }
    }

    /// <summary>
    /// Chinese is split by region or script: CN, SG and Hans give zhcn; TW, HK, MO and Hant give
    /// zhtw. English gives the same empty result as German and C.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", "ja")]
    [InlineData("ko_KR.UTF-8", "ko")]
    [InlineData("zh_CN.UTF-8", "zhcn")]
    [InlineData("zh_SG", "zhcn")]
    [InlineData("zh_TW.UTF-8", "zhtw")]
    [InlineData("zh_HK", "zhtw")]
    [InlineData("zh_MO.UTF-8", "zhtw")]
    [InlineData("zh-Hant", "zhtw")]
    [InlineData("zh-Hans-CN", "zhcn")]
    [InlineData("de_DE.UTF-8", "")]
    [InlineData("C", "")]
    [InlineData("en_US.UTF-8@euro", "")]
    public void LocaleNamesMapToTheGameLanguages(string locale, string expected) =>
        Assert.Equal(expected, SystemLocale.FromLocale(locale));

    [Fact]
    public void FoldersFollowTheXdgVariablesUnderARoot()
    {
        var f = StorageFolders.UnderRoot("/r");
        Assert.Equal(("/r/config", "/r/data", "/r/cache"), (f.Preferences, f.Persistent, f.Temporary));
        // The desktop path depends on the machine's environment, so only its ending is checked.
        Assert.EndsWith("ghostlane", StorageFolders.ForDesktop().Preferences);
    }

    [Fact]
    public void ABareRuntimeNeverWritesToThePlayersFolders()
    {
        var keep = GameRuntime.Current;
        try
        {
            var a = new GameRuntime();
            string folder = RuntimeStorage.Current.Folders.Preferences;
            Assert.StartsWith(Path.GetTempPath(), folder);
            Assert.NotEqual(StorageFolders.ForDesktop().Preferences, folder);
            // Creating a runtime already switches RuntimeStorage to that runtime's own temporary
            // folder; making a current again brings its folder back.
            var b = new GameRuntime();
            Assert.NotEqual(folder, RuntimeStorage.Current.Folders.Preferences);
            GameRuntime.Current = a;
            Assert.Equal(folder, RuntimeStorage.Current.Folders.Preferences);
        }
        finally
        {
            GameRuntime.Current = keep;
        }
    }
}
