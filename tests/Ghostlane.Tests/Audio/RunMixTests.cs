using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

// The headless game uses the desktop folders of the process (XDG), and shares the clip cache folder with ClipCacheTests.
[Collection(XdgCollection.Name)]
public class RunMixTests
{
    /// <summary>Energy of one frequency in a stretch of samples (Goertzel), as an RMS amplitude.</summary>
    private static float ToneLevel(float[] s, double fromSeconds, double toSeconds, float hz)
    {
        int a = (int)(fromSeconds * AudioOutput.OutputRate), b = (int)(toSeconds * AudioOutput.OutputRate);
        double w = 2 * Math.PI * hz / AudioOutput.OutputRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (var i = a; i < b; i++)
        {
            var s0 = s[i] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        var power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return (float)(Math.Sqrt(power) * Math.Sqrt(2) / (b - a));
    }

    [Fact]
    public void AHeadlessRaceWritesItsMixWithCountdownGoAndNoClipping()
    {
        using var home = new XdgHome();
        var path = Path.Combine(home.Root, "run.wav");
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--offline", "--autodrive", "--seconds", "6", "--audio-out", path], output, new StringWriter()));
            var (s, rate) = WavFile.Read(path);
            Assert.Equal(AudioOutput.OutputRate, rate);
            Assert.InRange(s.Length / (double)rate, 5.98, 6.02);
            Assert.True(s.Max(MathF.Abs) <= 0.8913f, $"peak {s.Max(MathF.Abs)}");

            // Three beeps at 880 Hz a second apart with quiet between them, then the long "go" an octave up.
            double first = -1;
            for (var t = 0.0; t < 2.0 && first < 0; t += 0.01)
                if (ToneLevel(s, t, t + 0.05, 880f) > 0.05f) first = t;
            Assert.True(first >= 0, "no countdown beep in the first two seconds");
            foreach (var beep in new[] { first, first + 1, first + 2 })
            {
                Assert.True(ToneLevel(s, beep + 0.03, beep + 0.18, 880f) > 0.05f, $"no beep at {beep:0.00} s");
                Assert.True(ToneLevel(s, beep + 0.5, beep + 0.9, 880f) < 0.01f, $"beep still sounding at {beep + 0.5:0.00} s");
            }
            Assert.True(ToneLevel(s, first + 3.03, first + 3.13, 1760f) > 0.05f, "no go");
            Assert.True(ToneLevel(s, first + 0.03, first + 0.18, 1760f) < 0.02f, "the beeps are not lower than the go");
            // The course's music is already under the countdown, below it.
            var music = Ghostlane.Audio.Synth.Dsp.Rms(s.AsSpan(rate / 20, (int)((first - 0.1) * rate)));
            Assert.True(music > 0.003f, $"no music before the countdown ({music})");
            Assert.True(music < ToneLevel(s, first + 0.03, first + 0.18, 880f), "the music is not under the beeps");
            // Then the car drives: the mix does not fall silent.
            Assert.True(Ghostlane.Audio.Synth.Dsp.Rms(s.AsSpan(5 * rate)) > 0.01f);
        }
        finally { File.Delete(path); }
    }
}
