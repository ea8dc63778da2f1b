/*
 * Streams the mix to disk as 16-bit samples behind a 44-byte placeholder header. Pump turns
 * elapsed time into whole samples, pulls them from the mixer in blocks of at most 4096 and counts
 * them. Dispose must come last, because only then does the header get the final count.
 */
namespace Ghostlane.Platform;

/// <summary>Writes the mix into a WAV file in step with real time: each frame adds that frame's length of sound. A test aid for hosts without a sound card.</summary>
public sealed class MixRecorder : IAudioSink
{
    private readonly FileStream m_File;
    private readonly float[] m_Buffer = new float[4096];
    private readonly byte[] m_Bytes = new byte[4096 * 2];
    private double m_Owed;
    private int m_Frames;

    public MixRecorder(string path)
    {
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        m_File = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
        m_File.Write(new byte[44]);
    }

    public string Path { get; }

    public double Seconds => m_Frames / (double)AudioOutput.OutputRate;

    public void Pump(AudioOutput output, double realSeconds)
    {
        output.WaitForClips = true;
        m_Owed += realSeconds * AudioOutput.OutputRate;
        var frames = (int)m_Owed;
        // Carries the fraction so rounding never drifts: 1/32 s is 1378.125 samples, so 1378 are
        // written and every eighth such frame writes 1379.
        m_Owed -= frames;
        while (frames > 0)
        {
            var n = Math.Min(frames, m_Buffer.Length);
            output.Mix(m_Buffer.AsSpan(0, n));
            for (var i = 0; i < n; i++)
            {
                var v = WavFile.ToPcm(m_Buffer[i]);
                // Low byte first, as WAV stores samples.
                m_Bytes[i * 2] = (byte)v;
                m_Bytes[i * 2 + 1] = (byte)(v >> 8);
            }
            m_File.Write(m_Bytes, 0, n * 2);
            m_Frames += n;
            frames -= n;
        }
    }

    public void Dispose()
    {
        var header = new byte[44];
        WavFile.WriteHeader(header, AudioOutput.OutputRate, m_Frames);
        // Rewinds over the reserved bytes; the samples after them stay untouched.
        m_File.Position = 0;
        m_File.Write(header);
        m_File.Dispose();
    }
}
