namespace Ghostlane.Audio.Synth;

/// <summary>Building blocks of the synthesised sounds: oscillators, noise, envelopes, filters and level tools, all on mono float buffers.</summary>
public static class Dsp
{
    public const float Tau = MathF.PI * 2f;

    public static int Frames(float seconds, int rate) => Math.Max(1, (int)MathF.Round(seconds * rate));

    public static float Sine(double phase) => (float)Math.Sin(phase * Math.PI * 2);

    public static float Saw(double phase) => (float)(2 * (phase - Math.Floor(phase + 0.5)));

    public static float Square(double phase, float duty = 0.5f) => phase - Math.Floor(phase) < duty ? 1f : -1f;

    public static float Triangle(double phase)
    {
        var p = phase - Math.Floor(phase);
        return (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p);
    }

    private const int TableSize = 4096;
    private const int MaxHarmonics = 48;
    private static readonly float[][] s_SawTables = MakeSawTables();

    private static float[][] MakeSawTables()
    {
        var tables = new float[MaxHarmonics + 1][];
        for (var n = 1; n <= MaxHarmonics; n++)
        {
            var t = new float[TableSize + 1];
            for (var i = 0; i <= TableSize; i++)
            {
                double sum = 0;
                for (var k = 1; k <= n; k++) sum += Math.Sin(Math.PI * 2 * k * i / TableSize) / k;
                t[i] = (float)(sum * 0.6);
            }
            tables[n] = t;
        }
        return tables;
    }

    /// <summary>A band-limited saw made of its harmonics below <paramref name="maxHz"/> (read from a table), so high notes do not alias.</summary>
    public static float SoftSaw(double phase, float hz, float maxHz = 9000f)
    {
        int n = Math.Clamp((int)(maxHz / Math.Max(1f, hz)), 1, MaxHarmonics);
        var table = s_SawTables[n];
        double p = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)p;
        float frac = (float)(p - i);
        return table[i] + (table[i + 1] - table[i]) * frac;
    }

    /// <summary>A band-limited pulse of duty <paramref name="duty"/>: the difference of two band-limited saws.</summary>
    public static float SoftPulse(double phase, float hz, float duty = 0.5f, float maxHz = 9000f) =>
        (SoftSaw(phase, hz, maxHz) - SoftSaw(phase + duty, hz, maxHz)) * 0.8f;

    /// <summary>Exponential decay to −60 dB after <paramref name="t60"/> seconds.</summary>
    public static float Decay(float t, float t60) => t < 0 ? 0f : MathF.Exp(-6.9f * t / Math.Max(1e-4f, t60));

    /// <summary>Attack-decay envelope: a linear rise over <paramref name="attack"/>, then an exponential fall.</summary>
    public static float Ad(float t, float attack, float t60) =>
        t < 0 ? 0f : t < attack ? t / attack : Decay(t - attack, t60);

    /// <summary>Attack, hold at 1 until <paramref name="length"/> − release, then a linear release.</summary>
    public static float Ahr(float t, float attack, float length, float release)
    {
        if (t < 0 || t > length) return 0f;
        if (t < attack) return t / attack;
        if (t > length - release) return Math.Max(0f, (length - t) / release);
        return 1f;
    }

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Peak absolute sample.</summary>
    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var x in s) p = Math.Max(p, MathF.Abs(x));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty) return 0f;
        double sum = 0;
        foreach (var x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>RMS over the 10 ms windows that sound (above −40 dB of the peak), so a short hit is not diluted by its tail.</summary>
    public static float ActiveRms(ReadOnlySpan<float> s, int window = 441)
    {
        float gate = Peak(s) * 0.01f;
        double sum = 0;
        long n = 0;
        for (var at = 0; at + window <= s.Length; at += window)
        {
            var w = s.Slice(at, window);
            if (Rms(w) < gate) continue;
            foreach (var x in w) sum += x * x;
            n += window;
        }
        return n == 0 ? 0f : (float)Math.Sqrt(sum / n);
    }

    public static float ToDecibels(float gain) => 20f * MathF.Log10(Math.Max(1e-9f, gain));

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDb"/> dBFS.</summary>
    public static float[] Normalize(float[] s, float peakDb)
    {
        var p = Peak(s);
        if (p <= 0) return s;
        var g = MathF.Pow(10f, peakDb / 20f) / p;
        for (var i = 0; i < s.Length; i++) s[i] *= g;
        return s;
    }

    /// <summary>Short linear fades at both ends, so one-shots start and stop without a click.</summary>
    public static float[] Fade(float[] s, int rate, float inSeconds = 0.002f, float outSeconds = 0.01f)
    {
        int a = Math.Min(s.Length, Frames(inSeconds, rate)), b = Math.Min(s.Length, Frames(outSeconds, rate));
        for (var i = 0; i < a; i++) s[i] *= i / (float)a;
        for (var i = 0; i < b; i++) s[s.Length - 1 - i] *= i / (float)b;
        return s;
    }

    /// <summary>Makes a loop of <paramref name="frames"/> from a longer render: the tail past the end is cross-faded into the start, so the wrap has no step.</summary>
    public static float[] LoopFold(float[] longer, int frames)
    {
        var r = new float[frames];
        Array.Copy(longer, r, frames);
        int fold = Math.Min(longer.Length - frames, frames);
        for (var i = 0; i < fold; i++)
        {
            float t = i / (float)fold;
            float fadeIn = MathF.Sin(t * MathF.PI / 2), fadeOut = MathF.Cos(t * MathF.PI / 2);
            r[i] = r[i] * fadeIn + longer[frames + i] * fadeOut;
        }
        return r;
    }
}
