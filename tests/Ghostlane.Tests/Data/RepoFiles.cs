namespace Ghostlane.Tests.Data;

/// <summary>Finds files of the repository from the test's output folder.</summary>
public static class RepoFiles
{
    /// <summary>The folder holding Ghostlane.sln.</summary>
    public static string Root
    {
        get
        {
            for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
                if (File.Exists(System.IO.Path.Combine(d.FullName, "Ghostlane.sln")))
                    return d.FullName;
            throw new DirectoryNotFoundException("Ghostlane.sln not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>A path inside the repository.</summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);
}
