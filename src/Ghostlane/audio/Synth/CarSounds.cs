namespace Ghostlane.Audio.Synth;

/// <summary>The car's own sounds: motor layers, the rail rumble, drift squeal, the start-line rev, the course alert, lane-outs and crashes.</summary>
public static class CarSounds
{
    private const float PeakDb = -3f;

    /// <summary>Motor hum of the layers, lowest first; whole hertz, so each one-second loop holds whole cycles.</summary>
    public static readonly int[] EngineLayerHz = [90, 130, 185, 260];

    /// <summary>One engine layer: an electric motor's whine with its commutator buzz; one second, seamless.</summary>
    public static float[] EngineLayer(int rate, int layer)
    {
        int hz = EngineLayerHz[layer];
        int frames = rate;
        var longer = new float[frames + rate / 10];
        var n = new Noise((uint)(60 + layer));
        var bp = new Biquad(Biquad.Kind.BandPass, rate, hz * 6f, 2.5f);
        for (var i = 0; i < longer.Length; i++)
        {
            double t = i / (double)rate;
            float whine = Dsp.SoftSaw(hz * t, hz, 4000f) * 0.5f + (float)Math.Sin(Math.PI * 2 * hz * 2 * t) * 0.3f;
            float buzz = Dsp.SoftPulse(hz * 6 * t, hz * 6, 0.2f, 7000f) * 0.12f;
            // A slow wobble with a whole number of cycles per loop.
            float wobble = 1f + 0.08f * (float)Math.Sin(Math.PI * 2 * 3 * t);
            longer[i] = (whine + buzz) * wobble + 0.08f * bp.Process(n.Next());
        }
        return Dsp.Normalize(Dsp.LoopFold(longer, frames), PeakDb);
    }

    /// <summary>Tyres and guide pin on the rail: low rumble with the ticks of the track joints; two seconds, seamless.</summary>
    public static float[] OnTrack(int rate)
    {
        int frames = rate * 2;
        var longer = new float[frames + rate / 5];
        var n = new Noise(70);
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 320f, 0.9f);
        var bp = new Biquad(Biquad.Kind.BandPass, rate, 2200f, 1.5f);
        for (var i = 0; i < longer.Length; i++)
        {
            float t = i / (float)rate;
            // Joints half a gap away from the loop point, so the wrap falls between two ticks.
            float joint = Dsp.Decay((t + 0.125f) % 0.25f, 0.02f);
            float x = n.Next();
            longer[i] = lp.Process(x) * 1.6f + bp.Process(x) * (0.15f + 0.5f * joint);
        }
        return Dsp.Normalize(Dsp.LoopFold(longer, frames), PeakDb);
    }

    /// <summary>A tyre squeal: a wavering tone over hissing noise; 1.5 s, seamless.</summary>
    public static float[] Drift(int rate, int variant)
    {
        int frames = rate * 3 / 2;
        var longer = new float[frames + rate / 5];
        var n = new Noise((uint)(80 + variant));
        var bp = new Biquad(Biquad.Kind.BandPass, rate, 2600f + 500f * variant, 3f);
        float baseHz = variant == 0 ? 1650f : 1900f;
        double phase = 0;
        for (var i = 0; i < longer.Length; i++)
        {
            float t = i / (float)rate;
            float hz = baseHz * (1f + 0.025f * MathF.Sin(Dsp.Tau * 4f * t) + 0.012f * MathF.Sin(Dsp.Tau * 11.3f * t));
            phase += hz / rate;
            float tone = MathF.Sin((float)(Dsp.Tau * phase)) + 0.35f * MathF.Sin((float)(Dsp.Tau * 2 * phase));
            float grain = 0.7f + 0.3f * MathF.Sin(Dsp.Tau * 7.7f * t);
            longer[i] = 0.6f * tone * grain + 0.9f * bp.Process(n.Next());
        }
        return Dsp.Normalize(Dsp.LoopFold(longer, frames), PeakDb);
    }

    /// <summary>The rev at the start line: the motor winds up, holds, and settles.</summary>
    public static float[] Ready(int rate)
    {
        const float length = 1.4f;
        var s = new float[Dsp.Frames(length, rate)];
        var n = new Noise(90);
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 3000f);
        double phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float hz = t < 0.5f ? Dsp.Lerp(80f, 330f, MathF.Sin(t / 0.5f * MathF.PI / 2)) : Dsp.Lerp(330f, 170f, MathF.Min(1f, (t - 0.5f) / 0.7f));
            phase += hz / rate;
            float x = Dsp.SoftSaw(phase, hz, 4000f) * 0.6f + Dsp.SoftPulse(phase * 6, hz * 6, 0.2f, 7000f) * 0.1f + 0.1f * n.Next();
            s[i] = lp.Process(x) * Dsp.Ahr(t, 0.05f, length, 0.45f);
        }
        return Dsp.Normalize(Dsp.Fade(s, rate), PeakDb);
    }

    /// <summary>A course alert: a two-tone warning, twice.</summary>
    public static float[] Alert(int rate)
    {
        var s = new float[Dsp.Frames(0.75f, rate)];
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float slot = t % 0.18f;
            int step = (int)(t / 0.18f);
            float hz = step % 2 == 0 ? 960f : 720f;
            float env = step < 4 ? Dsp.Ahr(slot, 0.004f, 0.16f, 0.03f) : 0f;
            s[i] = env * (MathF.Sin(Dsp.Tau * hz * t) * 0.7f + 0.3f * Dsp.Triangle(hz * 2.0 * t));
        }
        return Dsp.Normalize(Dsp.Fade(s, rate), PeakDb);
    }

    /// <summary>Leaving the slot: the pin scrapes out and the body thuds on the track.</summary>
    public static float[] LaneOut(int rate, int variant)
    {
        const float length = 0.7f;
        var s = new float[Dsp.Frames(length, rate)];
        var n = new Noise((uint)(100 + variant));
        var bp = new Biquad(Biquad.Kind.BandPass, rate, 3000f, 2f);
        float scrape = 0.18f + 0.06f * variant, thudAt = scrape + 0.02f;
        float thudHz = 70f + 15f * variant;
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            bp.Set(3500f - 2000f * MathF.Min(1f, t / scrape), 2f);
            float rasp = bp.Process(n.Next()) * Dsp.Ahr(t, 0.005f, scrape, 0.05f) * (0.7f + 0.3f * MathF.Sin(Dsp.Tau * 45f * t)) * 2.5f;
            float thud = t > thudAt ? MathF.Sin(Dsp.Tau * thudHz * (t - thudAt) * (1f - 0.3f * (t - thudAt))) * Dsp.Ad(t - thudAt, 0.002f, 0.25f) : 0f;
            s[i] = rasp + thud + (t > thudAt ? 0.3f * n.Next() * Dsp.Decay(t - thudAt, 0.05f) : 0f);
        }
        return Dsp.Normalize(Dsp.Fade(s, rate), PeakDb);
    }

    /// <summary>A crash: a deep boom, a burst of noise, ringing plastic and metal, and debris skittering away.</summary>
    public static float[] Crash(int rate, int variant)
    {
        const float length = 1.5f;
        var s = new float[Dsp.Frames(length, rate)];
        var n = new Noise((uint)(110 + variant));
        var lp = new Biquad(Biquad.Kind.LowPass, rate, 1800f - 300f * variant);
        float[] ring = [417f + 31f * variant, 733f + 17f * variant, 1187f, 1931f - 60f * variant, 2873f];
        for (var i = 0; i < s.Length; i++)
        {
            float t = i / (float)rate;
            float boom = MathF.Sin(Dsp.Tau * (60f - 10f * variant) * t * (1f - 0.25f * t)) * Dsp.Ad(t, 0.002f, 0.5f) * 1.2f;
            float burst = lp.Process(n.Next()) * Dsp.Ad(t, 0.001f, 0.35f) * 2.2f;
            float metal = 0;
            for (var k = 0; k < ring.Length; k++) metal += MathF.Sin(Dsp.Tau * ring[k] * t) * Dsp.Ad(t, 0.001f, 0.5f - 0.07f * k) / (k + 1.5f);
            s[i] = boom + burst + 0.6f * metal;
        }
        var d = new Noise((uint)(120 + variant));
        for (var k = 0; k < 14; k++)
        {
            float at = 0.12f + 1.0f * d.Unit();
            int start = (int)(at * rate), len = (int)(0.012f * rate);
            float hz = 1500f + 3000f * d.Unit(), amp = 0.3f * (1f - at / 1.3f);
            for (var i = 0; i < len && start + i < s.Length; i++) s[start + i] += amp * MathF.Sin(Dsp.Tau * hz * i / rate) * (1f - i / (float)len);
        }
        return Dsp.Normalize(Dsp.Fade(s, rate, 0.001f, 0.2f), PeakDb);
    }
}
