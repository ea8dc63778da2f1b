/*
 * Renders a style into one loop buffer. Render makes a composer, whose constructor fixes the beat
 * length and the buffer size, then runs the five part methods and scales the result. Each part
 * walks the bars, turns scale degrees into MIDI notes with Note where it has pitches, finds sample
 * positions with At, and mixes its voices in through Add, which wraps them round the end. The
 * parts only add to the shared buffer, so scaling has to come last.
 */
namespace Ghostlane.Audio.Synth;

/// <summary>Renders a piece of music as a seamless loop: drums, bass, chords, an arpeggio and a lead melody over a chord progression. Notes that ring past the end wrap round to the start, so the loop point has no step.</summary>
public sealed class MusicComposer
{
    /// <summary>
    /// Semitones above the key root for the seven degrees; Note relies on there being exactly
    /// seven.
    /// </summary>
    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] MinorScale = [0, 2, 3, 5, 7, 8, 10];

    private readonly MusicStyle m_Style;
    private readonly int m_Rate;
    /// <summary>
    /// Samples in a beat, rounded once so that every bar has the same whole length: 98 BPM at 48000
    /// Hz gives 29388.
    /// </summary>
    private readonly int m_Beat;
    private readonly float[] m_Buffer;
    private readonly Noise m_Noise;

    private MusicComposer(MusicStyle style, int rate)
    {
        m_Style = style;
        m_Rate = rate;
        m_Beat = (int)Math.Round(rate * 60.0 / style.Bpm);
        // The same product as in LoopFrames; the two must change together, or callers get a wrong
        // loop length.
        m_Buffer = new float[m_Beat * MusicStyle.BeatsPerBar * style.Bars];
        m_Noise = new Noise(style.Seed);
    }

    /// <summary>Samples of one loop of the piece.</summary>
    public static int LoopFrames(MusicStyle style, int rate) =>
        (int)Math.Round(rate * 60.0 / style.Bpm) * MusicStyle.BeatsPerBar * style.Bars;

    public static float[] Render(MusicStyle style, int rate, float peakDb = -6f)
    {
        var c = new MusicComposer(style, rate);
        c.Drums();
        c.Bass();
        c.Chords();
        c.Arpeggio();
        c.Melody();
        // No fade here, unlike the one-shots: the end has to run straight into the start. The
        // composer's own buffer is returned, not a copy.
        return Dsp.Normalize(c.m_Buffer, peakDb);
    }

    private int[] Scale => m_Style.Minor ? MinorScale : MajorScale;

    /// <summary>The MIDI note of scale degree <paramref name="degree"/> (any integer; 7 is the octave).</summary>
    private int Note(int degree, int octave = 0)
    {
        // Floor keeps d within 0 to 6 for negative degrees too: degree -1 gives o = -1 and d = 6,
        // the seventh below the root. Plain integer division would give an index of -1.
        int o = (int)Math.Floor(degree / 7.0);
        int d = degree - o * 7;
        // With root 60 in major, degree 9 gives o = 1 and d = 2, so 60 + 12 + 4 = 76.
        return m_Style.KeyRoot + 12 * (o + octave) + Scale[d];
    }

    private int BarStart(int bar) => bar * m_Beat * MusicStyle.BeatsPerBar;

    /// <summary>
    /// A beat beyond the bar simply lands in the next one, and Add wraps what falls past the last
    /// bar.
    /// </summary>
    private int At(int bar, float beat) => BarStart(bar) + (int)(beat * m_Beat);

    /// <summary>Adds a voice from <paramref name="start"/> for <paramref name="frames"/> samples, wrapping past the end.</summary>
    private void Add(int start, int frames, Func<float, float> voice, float gain)
    {
        int n = m_Buffer.Length;
        for (var i = 0; i < frames; i++)
        {
            // Wrapping lets a note at the end of the piece ring on over its beginning, as it would
            // when the loop repeats.
            int at = (start + i) % n;
            // The remainder of a negative number is negative in C#, so a start before zero is
            // moved to the end of the loop.
            if (at < 0) at += n;
            // The voice is called once per sample in rising time, which the voices with filters,
            // noise or a running phase depend on.
            m_Buffer[at] += voice(i / (float)m_Rate) * gain;
        }
    }

    private int Seconds(float s) => (int)(s * m_Rate);

    // --- drums ---

    private void Kick(int at, float gain) =>
        Add(at, Seconds(0.35f), t =>
        {
            // The integral of a pitch that falls from 158 to 48 Hz, so the phase stays smooth
            // during the drop.
            float phase = 48f * t + 110f * (1f - MathF.Exp(-t * 30f)) / 30f;
            return MathF.Sin(Dsp.Tau * phase) * Dsp.Ad(t, 0.001f, 0.32f) + 0.3f * Dsp.Decay(t, 0.006f) * m_Noise.Next();
        }, gain);

    private void Snare(int at, float gain)
    {
        // A new filter for each hit, so overlapping hits do not disturb each other's state.
        var bp = new Biquad(Biquad.Kind.BandPass, m_Rate, 2000f, 0.8f);
        Add(at, Seconds(0.25f), t => bp.Process(m_Noise.Next()) * Dsp.Ad(t, 0.001f, 0.18f) * 1.6f + MathF.Sin(Dsp.Tau * 185f * t) * Dsp.Decay(t, 0.07f) * 0.6f, gain);
    }

    private void Hat(int at, float gain, bool open)
    {
        var hp = new Biquad(Biquad.Kind.HighPass, m_Rate, 7000f, 0.7f);
        float t60 = open ? 0.22f : 0.045f;
        // The extra 20 ms let the hat fall below −60 dB before it is cut.
        Add(at, Seconds(t60 + 0.02f), t => hp.Process(m_Noise.Next()) * Dsp.Ad(t, 0.0005f, t60), gain);
    }

    private void Drums()
    {
        float drive = m_Style.Drive;
        for (var bar = 0; bar < m_Style.Bars; bar++)
        {
            // The last of every eight bars gets a fill.
            bool fill = bar % 8 == 7;
            for (var beat = 0; beat < 4; beat++)
            {
                if (drive >= 0.5f || beat % 2 == 0) Kick(At(bar, beat), 0.9f);
                // The fourth beat of a fill bar is left out because the roll below begins there.
                if (beat % 2 == 1 && !(fill && beat == 3)) Snare(At(bar, beat), drive >= 0.5f ? 0.5f : 0.3f);
                Hat(At(bar, beat + 0.5f), 0.22f * (0.5f + drive), open: drive >= 0.7f && beat == 3);
                if (drive >= 0.5f) Hat(At(bar, beat), 0.12f, false);
                if (drive >= 0.8f) { Hat(At(bar, beat + 0.25f), 0.07f, false); Hat(At(bar, beat + 0.75f), 0.07f, false); }
            }
            if (drive < 0.5f) Kick(At(bar, 2.5f), 0.5f);
            // Four sixteenths that grow from 0.25 to 0.49 and lead into the next bar.
            if (fill)
                for (var k = 0; k < 4; k++) Snare(At(bar, 3 + k * 0.25f), 0.25f + 0.08f * k);
        }
    }

    // --- bass ---

    private void BassNote(int at, float beats, int midi, float gain)
    {
        float hz = Dsp.MidiToHz(midi);
        var lp = new Biquad(Biquad.Kind.LowPass, m_Rate, 600f, 1.3f);
        // Multiplying by the float first matters: m_Beat / m_Rate alone is an integer division and
        // gives 0 at tempos above 60 BPM.
        float length = beats * m_Beat / m_Rate;
        double phase = 0;
        // Starting at 0 makes the first sample set the cutoff, so the 600 Hz above is replaced
        // before it is heard. With a drive of 0.8 the cutoff opens at 1420 Hz and sinks towards
        // 250.
        int step = 0;
        Add(at, (int)(length * m_Rate) + Seconds(0.03f), t =>
        {
            phase += hz / m_Rate;
            // The filter closes as the note decays; every 32 samples is smooth enough.
            if ((step++ & 31) == 0) lp.Set(250f + 900f * Dsp.Decay(t, 0.18f) * (0.5f + m_Style.Drive), 1.3f);
            float x = Dsp.SoftSaw(phase, hz, 3000f) * 0.7f + MathF.Sin((float)(Dsp.Tau * phase)) * 0.6f;
            return lp.Process(x) * Dsp.Ahr(t, 0.004f, length, 0.03f);
        }, gain);
    }

    private void Bass()
    {
        for (var bar = 0; bar < m_Style.Bars; bar++)
        {
            // The progression repeats when the piece has more bars than chords.
            int root = Note(m_Style.Chords[bar % m_Style.Chords.Length], -2);
            if (m_Style.Drive >= 0.5f)
            {
                // Driving eighths with an octave jump and the fifth on the way back.
                for (var k = 0; k < 8; k++)
                {
                    // The jumps are in semitones, not scale degrees, so the fifth is a perfect one
                    // on any chord.
                    int midi = k == 3 || k == 7 ? root + 12 : k == 6 ? root + 7 : root;
                    // Sounds for 0.42 of each half beat, which leaves a small gap between the
                    // notes.
                    BassNote(At(bar, k * 0.5f), 0.42f, midi, 0.55f);
                }
            }
            else
            {
                BassNote(At(bar, 0), 1.4f, root, 0.6f);
                BassNote(At(bar, 1.5f), 0.45f, root + 7, 0.45f);
                BassNote(At(bar, 2), 1.4f, root, 0.55f);
                BassNote(At(bar, 3.5f), 0.45f, root + 12, 0.4f);
            }
        }
    }

    // --- chords ---

    private void ChordTone(int at, float beats, int midi, float gain, float attack)
    {
        float hz = Dsp.MidiToHz(midi);
        float length = beats * m_Beat / m_Rate;
        var lp = new Biquad(Biquad.Kind.LowPass, m_Rate, 1800f, 0.7f);
        Add(at, (int)((length + 0.4f) * m_Rate), t =>
        {
            // An electric-piano body (sine pair) under two softly detuned saws.
            float ep = MathF.Sin(Dsp.Tau * hz * t + 0.8f * MathF.Sin(Dsp.Tau * hz * 2 * t) * Dsp.Decay(t, 0.4f)) * Dsp.Decay(t, 2.5f);
            float pad = Dsp.SoftSaw(hz * 1.003 * t, hz, 4000f) + Dsp.SoftSaw(hz * 0.997 * t, hz, 4000f);
            // The release begins at the written length and takes 0.4 s, which is why the voice is
            // rendered that much longer.
            float env = Dsp.Ahr(t, attack, length + 0.4f, 0.4f);
            return (0.6f * ep + 0.25f * lp.Process(pad)) * env;
        }, gain);
    }

    private void Chords()
    {
        for (var bar = 0; bar < m_Style.Bars; bar++)
        {
            int c = m_Style.Chords[bar % m_Style.Chords.Length];
            // Root, third, fifth and octave are counted in scale degrees, so the key decides the
            // chord's quality: degree 5 with root 60 in major gives 57, 60, 64 and 69, a minor
            // chord.
            int[] tones = [Note(c, -1), Note(c + 2, -1), Note(c + 4, -1), Note(c + 7, -1)];
            if (m_Style.Drive >= 0.5f)
            {
                // Stabs on the off-beats of two and four.
                foreach (var b in new[] { 0f, 1.5f, 2.5f, 3.5f })
                    foreach (var m in tones) ChordTone(At(bar, b), 0.4f, m, 0.09f, 0.004f);
            }
            else
            {
                foreach (var m in tones) ChordTone(At(bar, 0), 3.8f, m, 0.1f, 0.06f);
            }
        }
    }

    // --- arpeggio ---

    private void Pluck(int at, int midi, float gain)
    {
        float hz = Dsp.MidiToHz(midi);
        var lp = new Biquad(Biquad.Kind.LowPass, m_Rate, 3000f);
        Add(at, Seconds(0.3f), t => lp.Process(Dsp.Triangle(hz * t) * 0.6f + 0.4f * Dsp.SoftPulse(hz * t, hz, 0.3f, 6000f)) * Dsp.Ad(t, 0.002f, 0.22f), gain);
    }

    private void Arpeggio()
    {
        int[] order = [0, 2, 4, 7, 4, 2, 4, 7];
        for (var bar = 0; bar < m_Style.Bars; bar++)
        {
            // Calmer styles leave the first two of every eight bars without an arpeggio.
            if (bar % 8 < 2 && m_Style.Drive < 0.5f) continue;
            int c = m_Style.Chords[bar % m_Style.Chords.Length];
            float step = m_Style.Drive >= 0.5f ? 0.25f : 0.5f;
            // Quarter-beat steps play the pattern twice in a bar, half-beat steps once.
            for (var k = 0; k * step < 4; k++) Pluck(At(bar, k * step), Note(c + order[k % order.Length], 1), 0.07f);
        }
    }

    // --- melody ---

    private void LeadNote(int at, float beats, int midi, float gain)
    {
        float hz = Dsp.MidiToHz(midi);
        float length = beats * m_Beat / m_Rate;
        var lp = new Biquad(Biquad.Kind.LowPass, m_Rate, 2600f, 0.9f);
        double phase = 0;
        Add(at, (int)((length + 0.25f) * m_Rate), t =>
        {
            float vib = 1f + 0.006f * MathF.Sin(Dsp.Tau * 5.5f * t) * MathF.Min(1f, t / 0.3f);
            // The vibrato changes the phase step, so the pitch stays within 0.6 percent of the
            // note however long it lasts.
            phase += hz * vib / m_Rate;
            float x = m_Style.Drive >= 0.5f
                ? Dsp.SoftSaw(phase, hz, 6000f) * 0.5f + Dsp.SoftPulse(phase, hz, 0.5f, 6000f) * 0.25f
                : Dsp.Triangle(phase) * 0.8f + MathF.Sin((float)(Dsp.Tau * phase * 2)) * 0.2f;
            return lp.Process(x) * Dsp.Ahr(t, 0.01f, length + 0.2f, 0.2f);
        }, gain);
    }

    private void Melody()
    {
        for (var bar = 0; bar < m_Style.Bars; bar++)
        {
            // Indexed by bar without repeating, unlike the chords, so the style needs an entry for
            // every bar. A negative entry is a rest.
            int motif = m_Style.MotifOfBar[bar];
            if (motif < 0) continue;
            int c = m_Style.Chords[bar % m_Style.Chords.Length];
            // The motif follows the chord but is held near the key's centre, so the line does not climb away.
            int shift = c > 4 ? c - 7 : c;
            foreach (var (beat, length, degree) in m_Style.Motifs[motif])
            {
                // On chord 5 the shift is -2, so motif degree 4 becomes degree 2.
                int d = shift + degree;
                int midi = Note(d, 1);
                LeadNote(At(bar, beat), length * 0.92f, midi, 0.22f);
                // A quiet echo a dotted eighth later.
                LeadNote(At(bar, beat + 0.75f), length * 0.8f, midi, 0.06f);
            }
        }
    }
}
