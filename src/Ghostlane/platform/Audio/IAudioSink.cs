namespace Ghostlane.Platform;

/// <summary>Where the mix goes: a sound device or a file. It pulls as many samples as it needs each frame.</summary>
public interface IAudioSink : IDisposable
{
    void Pump(AudioOutput output, double realSeconds);
}
