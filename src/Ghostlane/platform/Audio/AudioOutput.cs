namespace Ghostlane.Platform;

/// <summary>The audio of one runtime. No clips are loaded yet, so it stays silent and records what the game asked to play; the window host reports whether a device opened.</summary>
public sealed class AudioOutput
{
    private readonly List<SoundPlay> m_Plays = new();
    private readonly HashSet<string> m_Looping = new(StringComparer.Ordinal);

    /// <summary>True when the host opened an audio device.</summary>
    public bool DeviceReady { get; set; }

    public IReadOnlyList<SoundPlay> Plays => m_Plays;

    public void Play(string name, bool loop, bool replay, long frame)
    {
        m_Plays.Add(new SoundPlay(name, loop, replay, frame));
        if (loop) m_Looping.Add(name);
    }

    public void Stop(string name) => m_Looping.Remove(name);

    /// <summary>Without clips a one-shot has no length, so only loops are playing.</summary>
    public bool IsPlaying(string name) => m_Looping.Contains(name);
}
