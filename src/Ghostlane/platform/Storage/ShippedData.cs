namespace Ghostlane.Platform;

/// <summary>Read-only data files shipped beside the executable under data/ (the design-data asset, the built-in replays).</summary>
public static class ShippedData
{
    /// <summary>Folder that holds the shipped files; tests and tools may point it elsewhere.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>The UTF-8 text of <paramref name="relativePath"/> under <see cref="Root"/>, or none when it is missing.</summary>
    public static string? ReadText(string relativePath)
    {
        string? path = Resolve(relativePath);
        if (path == null || !File.Exists(path))
            return null;
        return File.ReadAllText(path, System.Text.Encoding.UTF8);
    }

    /// <summary>The bytes of <paramref name="relativePath"/> under <see cref="Root"/>, or none when it is missing.</summary>
    public static byte[]? ReadBytes(string relativePath)
    {
        string? path = Resolve(relativePath);
        if (path == null || !File.Exists(path))
            return null;
        return File.ReadAllBytes(path);
    }

    /// <summary>The shipped scene names that start with <paramref name="prefix"/>, in order (course_01, course_02, …).</summary>
    public static IReadOnlyList<string> SceneNames(string prefix)
    {
        var folder = Path.Combine(Root, "scenes");
        if (!Directory.Exists(folder)) return [];
        return Directory.EnumerateFiles(folder, prefix + "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    // Names come from tables and scenes; a name must never reach outside the data folder.
    static string? Resolve(string relativePath)
    {
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        if (!full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return null;
        return full;
    }
}
