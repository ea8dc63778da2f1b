namespace Ghostlane.Platform;

/// <summary>Mono samples at one rate. The length is known up front; the samples load on first use (or in the background after <see cref="Preload"/>), so a silent host never has to make them.</summary>
public sealed class AudioClip
{
    private readonly Lazy<float[]> m_Samples;

    public AudioClip(string name, int sampleRate, int frames, Func<float[]> load)
    {
        Name = name;
        SampleRate = Math.Max(1, sampleRate);
        Frames = Math.Max(1, frames);
        m_Samples = new Lazy<float[]>(() => Fit(Load(load)), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    public static AudioClip FromSamples(string name, int sampleRate, float[] samples)
    {
        var clip = new AudioClip(name, sampleRate, samples.Length, () => samples);
        _ = clip.Samples;
        return clip;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Frames { get; }
    public float Length => Frames / (float)SampleRate;

    /// <summary>True once the samples are in memory; a mixer that must not wait plays silence until then.</summary>
    public bool IsLoaded => m_Samples.IsValueCreated;

    /// <summary>The samples, loading them now if needed.</summary>
    public float[] Samples => m_Samples.Value;

    /// <summary>Loads the samples on a worker thread.</summary>
    public void Preload()
    {
        if (!IsLoaded) ThreadPool.QueueUserWorkItem(_ => _ = m_Samples.Value);
    }

    private float[] Load(Func<float[]> load)
    {
        try { return load(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"sound '{Name}' not loaded: {e.Message}");
            return new float[Frames];
        }
    }

    // Loops wrap at the declared length, so the samples are held to exactly that many.
    private float[] Fit(float[] s)
    {
        if (s.Length == Frames) return s;
        var fitted = new float[Frames];
        Array.Copy(s, fitted, Math.Min(s.Length, Frames));
        return fitted;
    }
}
