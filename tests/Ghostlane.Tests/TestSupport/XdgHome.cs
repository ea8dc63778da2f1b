namespace Ghostlane.Tests;

/// <summary>Points the desktop data folders (XDG) at a fresh temporary folder for the life of the object.</summary>
public sealed class XdgHome : IDisposable
{
    static readonly string[] s_Names = ["XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME"];
    readonly string?[] m_Old;

    public XdgHome()
    {
        Root = Path.Combine(Path.GetTempPath(), "ghostlane-xdg-" + Guid.NewGuid().ToString("N"));
        m_Old = s_Names.Select(Environment.GetEnvironmentVariable).ToArray();
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(Root, "data"));
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, "config"));
        Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Path.Combine(Root, "cache"));
    }

    public string Root { get; }

    public void Dispose()
    {
        for (int i = 0; i < s_Names.Length; i++)
            Environment.SetEnvironmentVariable(s_Names[i], m_Old[i]);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Tests that change the process's XDG variables run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class XdgCollection
{
    public const string Name = "xdg";
}
