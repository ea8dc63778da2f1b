namespace Ghostlane.Platform;

/// <summary>Clips made by code, kept as WAV files in a cache folder so later starts read them instead of making them again.</summary>
public static class ClipCache
{
    /// <summary>The folder; none keeps made clips in memory only.</summary>
    public static string? Folder { get; set; }

    /// <summary>A clip of known length whose samples come from the cache file <c>name-version.wav</c>, or from <paramref name="make"/> (then written there).</summary>
    public static AudioClip Clip(string name, string version, int sampleRate, int frames, Func<float[]> make) =>
        new(name, sampleRate, frames, () => Load(name, version, sampleRate, frames, make));

    private static float[] Load(string name, string version, int sampleRate, int frames, Func<float[]> make)
    {
        var folder = Folder;
        if (folder == null) return make();
        var path = Path.Combine(folder, $"{name}-{version}.wav");
        try
        {
            if (File.Exists(path))
            {
                var (samples, rate) = WavFile.Read(path);
                if (rate == sampleRate && samples.Length == frames) return samples;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"cached sound '{path}' unreadable, making it again: {e.Message}");
        }
        var made = make();
        try
        {
            WavFile.Write(path, made, sampleRate);
            // Files an older set left behind under the same name go.
            foreach (var old in Directory.EnumerateFiles(folder, name + "-*.wav"))
                if (old != path && System.Text.RegularExpressions.Regex.IsMatch(Path.GetFileName(old), "^" + System.Text.RegularExpressions.Regex.Escape(name) + @"-\w+\.wav$"))
                    File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"sound '{name}' not cached: {e.Message}");
        }
        return made;
    }
}
