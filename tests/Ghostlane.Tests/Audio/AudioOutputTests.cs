/*
 * Tests how sound sources start, stop, loop, mix and get recorded, using a headless host in place
 * of a sound device. Time moves in one of two ways: running the host for some frames or seconds,
 * or calling Mix, which advances the sources by the length of the buffer it fills. Tone supplies
 * sine clips of known level and Rms measures what comes out. The last test needs no host and
 * checks the wave file encoding alone.
 */
using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

public class AudioOutputTests
{
    /// <summary>
    /// The sine has a peak of 0.5, so its RMS is 0.5 / √2, about 0.354. The loudness limits in the
    /// tests below rest on that figure. The generated clip replaces the one that SoundFixture.Add
    /// gave the source.
    /// </summary>
    private static SoundSource Tone(SceneObject parent, string name, float hz, float seconds, string group, int rate = AudioOutput.OutputRate)
    {
        var s = SoundFixture.Add(parent, name, 1f, seconds, group);
        var samples = new float[(int)(rate * seconds)];
        for (var i = 0; i < samples.Length; i++) samples[i] = 0.5f * MathF.Sin(2 * MathF.PI * hz * i / rate);
        s.Clip = AudioClip.FromSamples(name, rate, samples);
        return s;
    }

    /// <summary>
    /// The array must not be empty: 0 / 0 gives NaN, and comparisons with NaN are false.
    /// </summary>
    private static float Rms(float[] s) => MathF.Sqrt(s.Sum(x => x * x) / s.Length);

    [Fact]
    public void NullDeviceEndsOneShotsWithTheirClipAndKeepsLoopsGoing()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true, FrameTime = 0.02 });
        var root = new SceneObject("Sounds");
        var once = SoundFixture.Add(root, "once", 1f, 0.5f);
        var loop = SoundFixture.Add(root, "loop", 1f, 0.5f);
        loop.Loop = true;
        once.Play();
        loop.Play();
        // At 0.4 s the half-second clip is still running, which makes the next Play a restart.
        host.RunFor(0.4);
        Assert.True(once.IsPlaying);
        once.Play();   // a restart while playing starts again from the top
        Assert.Equal(0f, once.Time);
        // 0.44 s after the restart the clip is still inside its 0.5 s. Without the restart it
        // would have reached 0.84 s and ended.
        host.RunFor(0.44);
        Assert.True(once.IsPlaying);
        // Now 0.54 s have passed since the restart, so the one-shot has ended while the loop goes
        // on.
        host.RunFor(0.1);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        // The loop has run for about 0.94 s, but Time gives the position within the clip and so
        // stays under its length.
        Assert.InRange(loop.Time, 0f, 0.5f);

        // Time scale does not slow sound down.
        Clock.TimeScale = 0f;
        once.Play();
        host.RunFor(0.6);
        Assert.False(once.IsPlaying);
    }

    [Fact]
    public void InactiveSourcesDoNotPlayAndDeactivationStopsThem()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var root = new SceneObject("Sounds");
        var s = SoundFixture.Add(root, "x", 1f);
        s.Play();
        root.SetActive(false);
        Assert.False(s.IsPlaying);
        // Play under an inactive parent has no effect.
        s.Play();
        Assert.False(s.IsPlaying);
        // The parent is made active again so that the disabled component is the only thing left to
        // block playback.
        root.SetActive(true);
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Theory]
    // car dB, effects dB -> car heard, effect heard
    [InlineData(0f, 0f, true, true)]
    [InlineData(-80f, 0f, false, true)]    // "CarVolume" 0 under the pause: cars silent, the interface not
    [InlineData(0f, -80f, false, false)]   // muting effects silences the car subgroup too
    public void MixerGroupsGateTheirSources(float carDb, float effectDb, bool carHeard, bool effectHeard)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var root = new SceneObject("Sounds");
        var car = Tone(root, "car", 200f, 1f, AudioMixer.Car);
        var fx = Tone(root, "fx", 200f, 1f, AudioMixer.SoundEffect);
        var audio = host.Runtime.Audio;
        // −80 dB is a factor of 0.0001, which puts a muted tone far below the 0.1 threshold, while
        // an open one measures about 0.35.
        audio.Mixer.SetFloat("CarVolume", carDb);
        audio.Mixer.SetFloat("SoundEffectVolume", effectDb);

        // Plays one source by itself, so the level measured belongs to its group.
        float Heard(SoundSource s)
        {
            s.Play();
            var buffer = new float[4410];
            audio.Mix(buffer);
            s.Stop();
            return Rms(buffer);
        }
        Assert.Equal(carHeard, Heard(car) > 0.1f);
        Assert.Equal(effectHeard, Heard(fx) > 0.1f);
    }

    [Fact]
    public void MixStaysBelowFullScaleAndFollowsPitchLoopAndLowPass()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var root = new SceneObject("Sounds");
        var audio = host.Runtime.Audio;
        // Equal frequency and a start before the same Mix call keep the six tones in phase, which
        // gives the limiter the largest possible sum.
        var loud = Enumerable.Range(0, 6).Select(i => Tone(root, "loud" + i, 110f, 0.5f, AudioMixer.SoundEffect)).ToArray();
        foreach (var s in loud) s.Play();
        var buffer = new float[AudioOutput.OutputRate];
        audio.Mix(buffer);
        // Six tones in phase sum to 3.0; the limiter holds them at −1 dBFS.
        Assert.True(buffer.Max(MathF.Abs) <= 0.891f);
        // The lower bound shows that the limiter holds the mix near the ceiling and does not
        // simply turn it far down.
        Assert.True(buffer.Max(MathF.Abs) > 0.8f);
        // Half a second of clip, one second mixed: the one-shots ended.
        Assert.All(loud, s => Assert.False(s.IsPlaying));

        // 5000 Hz for 0.25 s is 1250 whole cycles, so the end of the clip joins its start without
        // a jump in phase.
        var hi = Tone(root, "hi", 5000f, 0.25f, AudioMixer.SoundEffect);
        hi.Loop = true;
        hi.Play();
        // Half a second covers two passes of the clip, so the second half of the buffer is heard
        // only if the loop works.
        var open = new float[AudioOutput.OutputRate / 2];
        audio.Mix(open);
        Assert.True(hi.IsPlaying);
        // Looped across its end without a gap.
        Assert.True(Rms(open.AsSpan(open.Length / 2).ToArray()) > 0.3f);
        // The cutoff lies a factor of ten below the tone. A simple one-pole filter would still
        // pass roughly a tenth, so the 5% limit asks for a steeper one.
        var filter = hi.SceneObject.AddComponent<LowPassFilter>();
        filter.CutoffFrequency = 500f;
        var closed = new float[AudioOutput.OutputRate / 2];
        audio.Mix(closed);
        Assert.True(Rms(closed) < Rms(open) * 0.05f, $"{Rms(closed)} vs {Rms(open)}");
        filter.Enabled = false;
        hi.Stop();

        // Pitch 2 plays a quarter-second clip in an eighth.
        var shortOne = Tone(root, "short", 300f, 0.25f, AudioMixer.SoundEffect);
        shortOne.Pitch = 2f;
        shortOne.Play();
        // At double pitch the clip lasts 0.125 s: it still plays after 0.1 s and has ended after
        // 0.15 s.
        audio.Mix(new float[AudioOutput.OutputRate / 10]);
        Assert.True(shortOne.IsPlaying);
        audio.Mix(new float[AudioOutput.OutputRate / 20]);
        Assert.False(shortOne.IsPlaying);
    }

    [Fact]
    public void AStoppedSoundFadesOutInMillisecondsInsteadOfCutting()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var root = new SceneObject("Sounds");
        var s = SoundFixture.Add(root, "dc", 1f, 1f);
        // A constant level makes the fade readable straight from the samples, because a change in
        // the output can only come from the gain.
        s.Clip = AudioClip.FromSamples("dc", AudioOutput.OutputRate, Enumerable.Repeat(0.5f, AudioOutput.OutputRate).ToArray());
        s.Play();
        var audio = host.Runtime.Audio;
        audio.Mix(new float[256]);
        s.Stop();
        // IsPlaying turns false at once, although the mixer still has the fade to play out.
        Assert.False(s.IsPlaying);
        var tail = new float[4410];
        audio.Mix(tail);
        Assert.InRange(tail[0], 0.45f, 0.5f);        // no step down at the stop
        Assert.True(tail[100] < tail[0] * 0.7f);     // falling within a few milliseconds
        Assert.Equal(0f, tail[^1]);                 // and gone
        // The tail may only fall or stay level; the small margin allows for float rounding.
        Assert.All(tail.Zip(tail.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-6f));
        // A stopped sound must leave the list when its fade is over.
        Assert.Empty(audio.Playing);
    }

    [Fact]
    public void RecorderWritesTheMixOfTheRunAsAWaveFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "ghostlane-mix-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            // The inner block disposes the host before the file is read, so the recording has to
            // be complete by then.
            using (var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true, FrameTime = 1 / 60.0 }))
            {
                host.Runtime.Audio.Sink = new MixRecorder(path);
                var s = Tone(new SceneObject("Sounds"), "tone", 440f, 0.5f, AudioMixer.SoundEffect);
                // At 60 frames a second, 30 frames give 0.5 s of silence. The 90 that follow hold
                // the 0.5 s tone and another 0.5 s of silence, 2 s in all.
                host.RunFrames(30);
                s.Play();
                host.RunFrames(90);
            }
            var (samples, rate) = WavFile.Read(path);
            Assert.Equal(AudioOutput.OutputRate, rate);
            Assert.InRange(samples.Length, AudioOutput.OutputRate * 2 - 2, AudioOutput.OutputRate * 2 + 2);
            // Silent for the first half second, the tone for the next half, silent again.
            Assert.True(Rms(samples[..(AudioOutput.OutputRate / 2 - 800)]) < 1e-4f);
            // The 800 samples left out at the start allow for a small delay in the tone's onset.
            // The range brackets the expected 0.354.
            Assert.InRange(Rms(samples[(AudioOutput.OutputRate / 2 + 800)..AudioOutput.OutputRate]), 0.3f, 0.4f);
            Assert.True(Rms(samples[(AudioOutput.OutputRate + 2000)..]) < 1e-4f);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void WaveFilesRoundTripAndGarbageIsRefused()
    {
        float[] samples = [0f, 0.5f, -0.5f, 0.999f, -1f, 2f];
        var (back, rate) = WavFile.Decode(WavFile.Encode(samples, 22050));
        Assert.Equal(22050, rate);
        Assert.Equal(samples.Length, back.Length);
        // Only the first five values lie within −1 to 1 and come back as they were, to three
        // decimals.
        for (var i = 0; i < 5; i++) Assert.Equal(samples[i], back[i], 3);
        Assert.Equal(1f, back[5], 3);   // clamped, not wrapped round
        // This input has the RIFF and WAVE marks but nothing usable after them, while the next
        // lacks even the marks. Both must give the same exception type.
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("RIFF0000WAVEjunk"u8));
        Assert.Throws<InvalidDataException>(() => WavFile.Decode("not a wave file at all"u8));
    }
}
