/*
 * Filters a signal sample by sample: Set turns cutoff and Q into coefficients, which Process
 * applies to the input and the last two inputs and outputs. That history lives in the instance, so
 * each signal needs its own.
 */
namespace Ghostlane.Audio.Synth;

/// <summary>A second-order filter (low-pass, high-pass or band-pass); the cutoff can move per sample.</summary>
public sealed class Biquad
{
    public enum Kind { LowPass, HighPass, BandPass }

    private readonly Kind m_Kind;
    private readonly int m_Rate;
    private float m_Q;
    private float b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public Biquad(Kind kind, int rate, float hz, float q = 0.707f)
    {
        m_Kind = kind;
        m_Rate = rate;
        m_Q = q;
        Set(hz);
    }

    public void Set(float hz, float? q = null)
    {
        if (q is { } nq) m_Q = nq;
        // Stays below half the sample rate: at 44100 Hz the cutoff tops out at 19845 Hz.
        float w = Dsp.Tau * Math.Clamp(hz, 10f, m_Rate * 0.45f) / m_Rate;
        float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * m_Q);
        float a0 = 1f + alpha;
        switch (m_Kind)
        {
            case Kind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case Kind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default:
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        // Scaling by a0 here spares Process a division; the history is kept, so the cutoff can
        // move mid-signal.
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older slot is filled first, before x1 is overwritten.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }
}
