namespace Ghostlane.Platform;

/// <summary>The audio of one runtime: the playing sources, the mixer, and where the mix goes. Without a sink it is a null device: play positions advance with real time, so one-shots end on time, and nothing is heard.</summary>
public sealed class AudioOutput
{
    public const int OutputRate = 44100;

    private readonly List<SoundPlay> m_Plays = new();
    private readonly List<SoundSource> m_Playing = new();
    private float m_LimiterGain = 1f;

    /// <summary>True when the host opened an audio device.</summary>
    public bool DeviceReady { get; set; }

    public AudioMixer Mixer { get; } = new();

    /// <summary>The device or file the mix goes to; none = the null device.</summary>
    public IAudioSink? Sink { get; set; }

    /// <summary>When set, the mix waits for clips still loading (renders to a file); a live device plays them silent until ready.</summary>
    public bool WaitForClips { get; set; }

    /// <summary>Every sound the game started by name, with the frame it came in.</summary>
    public IReadOnlyList<SoundPlay> Plays => m_Plays;

    public void Record(SoundPlay play) => m_Plays.Add(play);

    /// <summary>Sources playing now.</summary>
    public IReadOnlyList<SoundSource> Playing
    {
        get
        {
            m_Playing.RemoveAll(s => !s.IsPlaying && !s.m_Releasing);
            return m_Playing.Where(s => s.IsPlaying).ToArray();
        }
    }

    internal void Add(SoundSource s)
    {
        if (!m_Playing.Contains(s)) m_Playing.Add(s);
    }

    private SoundSource[] Voices()
    {
        m_Playing.RemoveAll(s => !s.IsPlaying && !s.m_Releasing);
        return m_Playing.ToArray();
    }

    /// <summary>Once per frame, after the frame is drawn.</summary>
    public void Update(double realSeconds)
    {
        if (Sink != null) Sink.Pump(this, realSeconds);
        else Advance(realSeconds);
    }

    /// <summary>Moves every playing source on by <paramref name="seconds"/> without making sound.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        foreach (var s in Voices())
        {
            s.m_Releasing = false;
            if (!s.IsPlaying) continue;
            var clip = s.Clip!;
            s.m_Position += seconds * clip.SampleRate * Math.Max(0f, s.Pitch);
            if (s.m_Position < clip.Frames) continue;
            if (s.Loop) s.m_Position %= clip.Frames;
            else s.Ended();
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> mono samples at <see cref="OutputRate"/>, moving every source on. A limiter keeps the sum inside full scale.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        foreach (var s in Voices()) MixSource(s, output);
        const float ceiling = 0.89f; // −1 dBFS
        const float release = 0.00015f;
        for (var i = 0; i < output.Length; i++)
        {
            var x = output[i];
            var a = MathF.Abs(x) * m_LimiterGain;
            if (a > ceiling) m_LimiterGain = ceiling / MathF.Abs(x);
            else m_LimiterGain += (1f - m_LimiterGain) * release;
            output[i] = x * m_LimiterGain;
        }
    }

    private void MixSource(SoundSource s, Span<float> output)
    {
        var clip = s.Clip!;
        if (!clip.IsLoaded && !WaitForClips)
        {
            s.m_Releasing = false;
            if (s.IsPlaying) Advance(s, output.Length);
            return;
        }
        var data = clip.Samples;
        int n = clip.Frames;
        double step = Math.Max(0f, s.Pitch) * clip.SampleRate / OutputRate;
        bool releasing = !s.IsPlaying;
        float target = releasing ? 0f : s.Volume * Mixer.Gain(s.Group);
        float gain = s.m_Gain < 0f ? target : s.m_Gain;
        var filter = s.SceneObject.GetComponent<LowPassFilter>();
        bool lowPass = filter != null && filter.Enabled;
        float k = lowPass ? 1f - MathF.Exp(-2f * MathF.PI * Math.Max(20f, filter!.CutoffFrequency) / OutputRate) : 1f;
        double pos = s.m_Position;
        for (var i = 0; i < output.Length; i++)
        {
            int i0 = (int)pos;
            float frac = (float)(pos - i0);
            int i1 = i0 + 1 < n ? i0 + 1 : (s.Loop ? 0 : i0);
            float x = data[i0] + (data[i1] - data[i0]) * frac;
            if (lowPass)
            {
                s.m_Low1 += (x - s.m_Low1) * k;
                s.m_Low2 += (s.m_Low1 - s.m_Low2) * k;
                x = s.m_Low2;
            }
            // Volumes written every frame glide over ~5 ms instead of stepping.
            gain += (target - gain) * 0.005f;
            output[i] += x * gain;
            if (releasing && gain < 1e-4f)
            {
                s.m_Releasing = false;
                break;
            }
            pos += step;
            if (pos >= n)
            {
                if (s.Loop) pos -= n * Math.Floor(pos / n);
                else
                {
                    s.Ended();
                    s.m_Releasing = false;
                    break;
                }
            }
        }
        s.m_Position = pos;
        s.m_Gain = gain;
    }

    private static void Advance(SoundSource s, int outputFrames)
    {
        var clip = s.Clip!;
        s.m_Position += outputFrames * Math.Max(0f, s.Pitch) * clip.SampleRate / (double)OutputRate;
        if (s.m_Position < clip.Frames) return;
        if (s.Loop) s.m_Position %= clip.Frames;
        else s.Ended();
    }
}
