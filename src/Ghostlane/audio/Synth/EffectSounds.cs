/*
 * Synthesises one-shot sounds as mono float buffers at the given sample rate. Most methods
 * describe a sound as a function of time in seconds and pass it to Render, which samples it, fades
 * the ends and sets the peak level. Crowd and Firework mix several layers into a buffer of their
 * own and finish with the same fade and level steps. Noise sources and filters are made inside the
 * call and move on with each use, so a sound function has to run once per sample, in time order.
 */
namespace Ghostlane.Audio.Synth;

/// <summary>The interface and event sounds: clicks, confirms, the countdown, chimes, coins, bell, cheer, fireworks and horns.</summary>
public static class EffectSounds
{
    private const float PeakDb = -3f;

    /// <summary>
    /// The final scaling sets the loudness, so the gains inside a sound function only set the
    /// balance between its layers.
    /// </summary>
    private static float[] Render(float seconds, int rate, Func<float, float> f, float peakDb = PeakDb)
    {
        var s = new float[Dsp.Frames(seconds, rate)];
        for (var i = 0; i < s.Length; i++) s[i] = f(i / (float)rate);
        // The fade comes first because it can lower a peak near either end; scaling afterwards
        // still lands the result on peakDb.
        return Dsp.Normalize(Dsp.Fade(s, rate), peakDb);
    }

    /// <summary>A soft mallet tone: a sine with a little second and third partial and an attack tick.</summary>
    private static float Mallet(float t, float hz, float t60, float bright = 0.3f) =>
        t < 0 ? 0f : Dsp.Ad(t, 0.002f, t60) * (MathF.Sin(Dsp.Tau * hz * t) + bright * MathF.Sin(Dsp.Tau * hz * 2 * t) * Dsp.Decay(t, t60 * 0.4f)
            + bright * 0.4f * MathF.Sin(Dsp.Tau * hz * 3.01f * t) * Dsp.Decay(t, t60 * 0.25f));

    public static float[] Click(int rate)
    {
        var n = new Noise(11);
        // The noise burst has no attack of its own: Decay is already 1 at t = 0, so the 2 ms
        // fade-in of Render is what softens its start.
        return Render(0.06f, rate, t => Dsp.Decay(t, 0.012f) * n.Next() * 0.5f + Mallet(t, 1850f, 0.04f, 0.1f));
    }

    /// <summary>
    /// The second note, a fifth higher, enters after 70 ms: Mallet is silent for negative time, so
    /// subtracting an offset from t delays a note.
    /// </summary>
    public static float[] Confirm(int rate) =>
        Render(0.36f, rate, t => 0.8f * Mallet(t, 1318.5f, 0.16f) + Mallet(t - 0.07f, 1975.5f, 0.28f));

    /// <summary>
    /// Falls by a fourth, where Confirm rises by a fifth.
    /// </summary>
    public static float[] Cancel(int rate) =>
        Render(0.3f, rate, t => Mallet(t, 784f, 0.14f, 0.2f) + 0.9f * Mallet(t - 0.08f, 587.3f, 0.2f, 0.2f));

    public static float[] OptionToggle(int rate)
    {
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 3500f);
        // Only the pulse goes through the filter. A brightness of 0 removes the upper partials of
        // the mallet and leaves a plain sine an octave above the pulse.
        return Render(0.1f, rate, t => lp.Process(Dsp.Ad(t, 0.001f, 0.05f) * Dsp.SoftPulse(1046.5 * t, 1046.5f, 0.3f) * 0.5f) + 0.6f * Mallet(t, 2093f, 0.03f, 0));
    }

    /// <summary>The race button: a rising whoosh under a quick major arpeggio.</summary>
    public static float[] LobbyRace(int rate)
    {
        var n = new Noise(21);
        var bp = new Biquad(Biquad.Kind.BandPass, rate, 400f, 1.2f);
        float[] notes = [659.3f, 830.6f, 987.8f, 1318.5f];
        return Render(0.8f, rate, t =>
        {
            // Retuned before every sample, from 300 Hz at the start to 5300 Hz at 0.45 s, which
            // makes the noise seem to rise.
            bp.Set(300f + 5000f * MathF.Min(1f, t / 0.45f), 1.4f);
            // Rises for 0.25 s, holds until 0.3 s and is gone at 0.6 s, leaving the end of the
            // sound to the arpeggio.
            float whoosh = bp.Process(n.Next()) * Dsp.Ahr(t, 0.25f, 0.6f, 0.3f) * 1.6f;
            float arp = 0;
            for (var k = 0; k < notes.Length; k++) arp += Mallet(t - 0.06f * k, notes[k], 0.35f + 0.1f * k);
            return whoosh + 0.45f * arp;
        });
    }

    /// <summary>The garage button: a ratchet tick and two warm notes.</summary>
    public static float[] LobbyCar(int rate)
    {
        var n = new Noise(31);
        var hp = new Biquad(Biquad.Kind.HighPass, rate, 2500f);
        return Render(0.45f, rate, t =>
        {
            float tick = 0;
            // The three ticks start at 0, 35 and 70 ms and last about 12 ms, so they are over
            // before the first note at 100 ms.
            for (var k = 0; k < 3; k++) tick += Dsp.Decay(t - 0.035f * k, 0.012f) * (t >= 0.035f * k ? 1f : 0f);
            // The noise is filtered all the time and gated afterwards, so the filter is already
            // running when a tick opens.
            return hp.Process(n.Next()) * tick * 0.6f + Mallet(t - 0.1f, 523.3f, 0.25f, 0.5f) + Mallet(t - 0.18f, 784f, 0.3f, 0.5f);
        });
    }

    /// <summary>A countdown beep: a clean tone with a touch of square for presence.</summary>
    public static float[] CountBeep(int rate) =>
        Render(0.22f, rate, t => Dsp.Ahr(t, 0.003f, 0.2f, 0.05f) * (MathF.Sin(Dsp.Tau * 880f * t) + 0.18f * Dsp.SoftPulse(880.0 * t, 880f)));

    /// <summary>"Go": an octave higher and long, with a slight vibrato and a fifth above.</summary>
    public static float[] CountGo(int rate) =>
        Render(0.9f, rate, t =>
        {
            float vib = 1f + 0.004f * MathF.Sin(Dsp.Tau * 6f * t) * MathF.Min(1f, t / 0.2f);
            // Holds until 0.5 s, then releases to zero at 0.85 s, just inside the 0.9 s buffer.
            float env = Dsp.Ahr(t, 0.004f, 0.85f, 0.35f);
            return env * (MathF.Sin(Dsp.Tau * 1760f * vib * t) + 0.25f * MathF.Sin(Dsp.Tau * 2637f * vib * t) + 0.15f * Dsp.SoftPulse(1760.0 * vib * t, 1760f));
        });

    public static float[] TutorialComplete(int rate)
    {
        float[] notes = [523.3f, 659.3f, 784f, 1046.5f, 1318.5f];
        return Render(1.1f, rate, t =>
        {
            float s = 0;
            // The last note starts at 0.32 s and rings for 0.8 s, slightly past the end, where the
            // closing fade finishes it.
            for (var k = 0; k < notes.Length; k++) s += Mallet(t - 0.08f * k, notes[k], k == notes.Length - 1 ? 0.8f : 0.35f, 0.4f);
            return s;
        });
    }

    /// <summary>Passing a checkpoint: two bright pings a fourth apart.</summary>
    public static float[] CheckPoint(int rate) =>
        Render(0.45f, rate, t => Mallet(t, 1318.5f, 0.2f, 0.5f) + Mallet(t - 0.06f, 1760f, 0.3f, 0.5f));

    /// <summary>A lap: a marimba-like major triad rolled upwards, with a sparkle on top.</summary>
    public static float[] LapChime(int rate)
    {
        float[] notes = [783.99f, 987.77f, 1174.66f, 1567.98f];
        return Render(0.75f, rate, t =>
        {
            float s = 0;
            for (var k = 0; k < notes.Length; k++) s += Mallet(t - 0.045f * k, notes[k], 0.4f, 0.6f);
            // The sparkle is an octave above the top note and enters at 0.14 s, right after that
            // note starts at 0.135 s.
            return s + 0.2f * MathF.Sin(Dsp.Tau * 3135.9f * t) * Dsp.Ad(t - 0.14f, 0.002f, 0.3f) * (t > 0.14f ? 1 : 0);
        });
    }

    /// <summary>A coin: a short square note and a higher ringing one.</summary>
    public static float[] FeverCoin(int rate)
    {
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 6000f);
        return Render(0.4f, rate, t =>
        {
            double hz = t < 0.07f ? 987.8 : 1318.5;
            // The envelope jumps from 0.8 back to 1 at the change of note, so the higher note is
            // struck harder; its decay ends at 0.39 s of the 0.4 s.
            float env = t < 0.07f ? 0.8f : Dsp.Decay(t - 0.07f, 0.32f);
            return lp.Process(0.5f * env * Dsp.SoftPulse(hz * t, (float)hz, 0.25f)) + 0.4f * env * MathF.Sin((float)(Dsp.Tau * hz * t));
        });
    }

    /// <summary>A bell: inharmonic partials, each with its own decay, and a gentle beat between two of them.</summary>
    public static float[] Bell(int rate)
    {
        (float Ratio, float Amp, float T60)[] partials =
            [(0.5f, 0.5f, 2.6f), (1f, 1f, 2.0f), (1.19f, 0.55f, 1.6f), (1.2f, 0.35f, 1.6f), (1.5f, 0.45f, 1.2f), (2f, 0.4f, 1.0f), (2.52f, 0.25f, 0.7f), (3.01f, 0.2f, 0.5f), (4.1f, 0.12f, 0.35f)];
        // The partials at 1.19 and 1.2 times this pitch lie at 1047.2 and 1056 Hz, which gives a
        // beat of 8.8 Hz.
        const float f0 = 880f;
        return Render(2.8f, rate, t =>
        {
            float s = 0;
            foreach (var (ratio, amp, t60) in partials) s += amp * MathF.Sin(Dsp.Tau * f0 * ratio * t) * Dsp.Ad(t, 0.001f, t60);
            return s;
        });
    }

    /// <summary>A crowd cheering: many voices, each a band-passed noise with its own vowel and swell, over a roar.</summary>
    public static float[] Crowd(int rate)
    {
        const float length = 3.2f;
        var s = new float[Dsp.Frames(length, rate)];
        // Supplies the random settings of the voices in the order they are drawn. Adding, removing
        // or reordering a draw changes the later ones too.
        var seedNoise = new Noise(41);
        for (var v = 0; v < 28; v++)
        {
            var n = new Noise((uint)(100 + v));
            float formant = 500f + 1800f * seedNoise.Unit();
            var bp = new Biquad(Biquad.Kind.BandPass, rate, formant, 3f + 4f * seedNoise.Unit());
            var bp2 = new Biquad(Biquad.Kind.BandPass, rate, formant * 1.9f, 4f);
            float start = 0.3f * seedNoise.Unit(), len = 1.6f + 1.3f * seedNoise.Unit(), rateHz = 3f + 5f * seedNoise.Unit(), amp = 0.5f + 0.5f * seedNoise.Unit();
            for (var i = 0; i < s.Length; i++)
            {
                float t = i / (float)rate;
                // Drawn once and fed to both filters, so the two formants shape the same voice.
                float x = n.Next();
                // The swell moves between 0.4 and 1; adding v shifts its phase so that the voices
                // do not pulse together.
                float env = Dsp.Ahr(t - start, 0.25f, len, 0.8f) * (0.7f + 0.3f * MathF.Sin(Dsp.Tau * rateHz * t + v));
                s[i] += (bp.Process(x) + 0.5f * bp2.Process(x)) * env * amp;
            }
        }
        var roar = new Noise(42);
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 1200f);
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            // The roar holds until 1.8 s and then sinks to zero at the end of the buffer, under
            // the last voices.
            s[i] += lp.Process(roar.Next()) * Dsp.Ahr(t, 0.4f, length, 1.4f) * 0.8f;
        }
        return Dsp.Normalize(Dsp.Fade(s, rate, 0.01f, 0.3f), PeakDb);
    }

    /// <summary>Fireworks: a whistling launch, a deep bang, then a spray of crackles.</summary>
    public static float[] Firework(int rate)
    {
        const float length = 2.6f;
        var s = new float[Dsp.Frames(length, rate)];
        var n = new Noise(51);
        var bangLp = new Biquad(Biquad.Kind.LowPass, rate, 900f);
        var hissBp = new Biquad(Biquad.Kind.BandPass, rate, 3000f, 2f);
        const float boom = 0.55f;
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float hz = 900f + 2200f * MathF.Min(1f, t / boom);
            // The pitch glides from 900 to 3100 Hz, so the phase is summed step by step;
            // multiplying the current pitch by t would bend the glide.
            phase += hz / rate;
            float whistle = t < boom ? 0.35f * MathF.Sin((float)(Dsp.Tau * phase)) * Dsp.Ahr(t, 0.05f, boom, 0.05f) : 0f;
            float hiss = t < boom ? 0.4f * hissBp.Process(n.Next()) * t / boom : 0f;
            // The noise filter also runs before the bang, with the envelope at zero until then.
            // The 55 Hz sine counts from the bang, so it starts at a zero crossing.
            float bang = bangLp.Process(n.Next()) * Dsp.Ad(t - boom, 0.003f, 0.9f) * 3.5f + MathF.Sin(Dsp.Tau * 55f * (t - boom)) * Dsp.Ad(t - boom, 0.002f, 0.4f) * (t > boom ? 1f : 0f);
            s[i] = whistle + hiss + bang;
        }
        // Crackles: short bright ticks, densest just after the bang.
        var c = new Noise(52);
        var hp = new Biquad(Biquad.Kind.HighPass, rate, 2000f);
        for (var k = 0; k < 140; k++)
        {
            // The power crowds the ticks towards the start: a draw of 0.5 becomes 0.33 and puts
            // the tick at about 1.23 s, not 1.5 s.
            float at = boom + 0.15f + 1.6f * MathF.Pow(c.Unit(), 1.6f);
            int start = (int)(at * rate), len = (int)(0.004f * rate);
            float amp = 0.25f + 0.5f * c.Unit();
            // Ticks may overlap, so they are added; one that reaches the end of the buffer is cut
            // off there.
            for (var i = 0; i < len && start + i < s.Length; i++) s[start + i] += amp * c.Next() * (1f - i / (float)len);
        }
        // Brightens the whole mix, not just the crackles, and so has to wait until the last tick
        // is in.
        for (var i = 0; i < s.Length; i++) s[i] = 0.6f * s[i] + 0.4f * hp.Process(s[i]);
        return Dsp.Normalize(Dsp.Fade(s, rate, 0.01f, 0.2f), PeakDb);
    }

    /// <summary>A car horn: two detuned reedy tones a third apart; <paramref name="honks"/> beeps.</summary>
    public static float[] Horn(int rate, float low, float high, float honkLength, int honks)
    {
        // Gaps of 80 ms lie only between honks: two honks of 0.2 s give 0.4 + 0.08 + 0.05 = 0.53
        // s.
        float length = honks * honkLength + (honks - 1) * 0.08f + 0.05f;
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 2400f, 1.1f);
        return Render(length, rate, t =>
        {
            // Restarts the envelope for every honk. The 50 ms tail is shorter than a gap, so the
            // remainder does not wrap into an extra honk.
            float local = t % (honkLength + 0.08f);
            float env = Dsp.Ahr(local, 0.015f, honkLength, 0.04f);
            // The oscillators run on t, not on local, so only the envelope restarts. The pulse is
            // 0.3 percent sharp and beats slowly against the low saw.
            float x = Dsp.SoftSaw(low * t, low, 5000f) + 0.8f * Dsp.SoftSaw(high * t, high, 5000f) + 0.3f * Dsp.SoftPulse(low * 1.003 * t, low, 0.5f, 5000f);
            return lp.Process(x * env);
        });
    }
}
