using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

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
        var path = Path.Combine(Path.GetTempPath(), "ghostlane-run-" + Guid.NewGuid().ToString("N") + ".wav");
        try
        {
            var output = new StringWriter();
            Assert.Equal(0, Program.Run(["--headless", "--offline", "--autodrive", "--seconds", "5", "--audio-out", path], output, new StringWriter()));
            var (s, rate) = WavFile.Read(path);
            Assert.Equal(AudioOutput.OutputRate, rate);
            Assert.InRange(s.Length / (double)rate, 4.98, 5.02);
            Assert.True(s.Max(MathF.Abs) <= 0.8913f, $"peak {s.Max(MathF.Abs)}");

            // Three beeps at 880 Hz a second apart with quiet between them, then the long "go" an octave up.
            foreach (var beep in new[] { 0.0, 1.0, 2.0 })
            {
                Assert.True(ToneLevel(s, beep + 0.05, beep + 0.25, 880f) > 0.05f, $"no beep at {beep} s");
                Assert.True(ToneLevel(s, beep + 0.5, beep + 0.9, 880f) < 0.01f, $"beep still sounding at {beep + 0.5} s");
            }
            Assert.True(ToneLevel(s, 3.1, 3.2, 1760f) > 0.05f, "no go");
            Assert.True(ToneLevel(s, 0.05, 0.25, 1760f) < 0.02f, "the beeps are not lower than the go");
            // Then the car drives: the mix does not fall silent.
            Assert.True(Ghostlane.Audio.Synth.Dsp.Rms(s.AsSpan(4 * rate)) > 0.01f);
        }
        finally { File.Delete(path); }
    }
}
