/*
 * Starts the real game for one second with an ALSA configuration written for the run, then
 * searches its joined output and errors for audio messages. One configuration points at a hardware
 * card expected to be missing, the other at ALSA's null device, which opens without hardware.
 */
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>Without a sound card the window says so in one line of its own, with none of the audio library's error output; with a device it plays.</summary>
[Collection(WindowCollection.Name)]
public class WindowAudioStartTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n", false)]
    [InlineData("pcm.!default { type null }\nctl.!default { type hw card 0 }\n", true)]
    public void TheAudioStartSaysOneLineOrNone(string alsaConfig, bool deviceOpens)
    {
        if (TestDisplay.Missing(output, "check the window's sound start"))
            return;
        var config = Path.Combine(Path.GetTempPath(), "ghostlane-alsa-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(config, alsaConfig);
        // The game is disposed inside this block, so its process is finished with before the
        // configuration file is deleted.
        try
        {
            using var game = new GameProcess(new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config }, "--offline", "--seconds", "1");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end");
            var all = game.Output + game.Errors;
            output.WriteLine(all);
            // Exit code 3 counts as a display problem, not a sound failure, so the case is
            // skipped.
            if (game.ExitCode == 3)
            {
                output.WriteLine("SKIPPED: the window could not be opened");
                return;
            }
            Assert.Equal(0, game.ExitCode);
            Assert.DoesNotContain("ALSA lib", all);
            Assert.DoesNotContain("AUDIO: Failed", all);
            var lines = all.Split('\n').Count(l => l.Contains("no audio device"));
            Assert.Equal(deviceOpens ? 0 : 1, lines);
        }
        finally { File.Delete(config); }
    }
}
