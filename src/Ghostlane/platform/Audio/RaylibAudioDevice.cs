using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Plays the mix on the sound card through one mono stream of the window library; the game's own mixer does the groups, pitch and filters, so the device hears what a rendered file holds.</summary>
public sealed unsafe class RaylibAudioDevice : IAudioSink
{
    private const int BufferFrames = 2048;
    private readonly AudioStream m_Stream;
    private readonly float[] m_Buffer = new float[BufferFrames];

    private RaylibAudioDevice(AudioStream stream)
    {
        m_Stream = stream;
        Raylib.PlayAudioStream(m_Stream);
    }

    /// <summary>Opens the device; none when there is no sound card.</summary>
    public static RaylibAudioDevice? Open()
    {
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady()) return null;
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        var stream = Raylib.LoadAudioStream(AudioOutput.OutputRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream))
        {
            Raylib.CloseAudioDevice();
            return null;
        }
        return new RaylibAudioDevice(stream);
    }

    public void Pump(AudioOutput output, double realSeconds)
    {
        // At most a few buffers per frame, so a long stall does not turn into a burst of work.
        for (var i = 0; i < 4 && Raylib.IsAudioStreamProcessed(m_Stream); i++)
        {
            output.Mix(m_Buffer);
            fixed (float* p = m_Buffer) Raylib.UpdateAudioStream(m_Stream, p, BufferFrames);
        }
    }

    public void Dispose()
    {
        Raylib.StopAudioStream(m_Stream);
        Raylib.UnloadAudioStream(m_Stream);
        Raylib.CloseAudioDevice();
    }
}
