/*
 * Takes one cache folder through making a clip, reading it back, replacing it with a new version
 * and repairing a damaged file. The counter in Make tells a clip that was generated from one that
 * was read. ClipCache.Folder is static, so the test points it at its own folder and restores it in
 * the finally block.
 */
using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

// Shares the process-wide cache folder with RunMixTests.
[Collection(XdgCollection.Name)]
public class ClipCacheTests
{
    [Fact]
    public void MadeClipsAreWrittenOnceThenReadAndABrokenFileIsMadeAgain()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ghostlane-clips-" + Guid.NewGuid().ToString("N"));
        var before = ClipCache.Folder;
        try
        {
            ClipCache.Folder = folder;
            int made = 0;
            float[] Make() { made++; return [0f, 0.25f, -0.25f, 0.5f]; }

            Assert.Equal(0.25f, ClipCache.Clip("tone", "1", 8000, 4, Make).Samples[1], 3);
            Assert.Equal(1, made);
            var file = Path.Combine(folder, "tone-1.wav");
            Assert.True(File.Exists(file));

            Assert.Equal(0.5f, ClipCache.Clip("tone", "1", 8000, 4, Make).Samples[3], 3);
            Assert.Equal(1, made);                  // read back, not made again

            // This name also begins with "tone-", so a clean-up that went by the prefix alone
            // would delete another sound's file.
            File.WriteAllText(Path.Combine(folder, "tone-x-1.wav"), "another sound's file");
            ClipCache.Clip("tone", "2", 8000, 4, Make).Preload();
            // Preload may return before its work is done, so the test polls for up to five
            // seconds.
            Assert.True(SpinWait.SpinUntil(() => made == 2 && File.Exists(Path.Combine(folder, "tone-2.wav")), 5000));   // a new version is a new file
            Assert.True(SpinWait.SpinUntil(() => !File.Exists(file), 5000));                                           // and the old one goes
            Assert.True(File.Exists(Path.Combine(folder, "tone-x-1.wav")));
            file = Path.Combine(folder, "tone-2.wav");

            // The damaged content cannot be decoded, so Make runs a third time and the file is
            // written again.
            File.WriteAllText(file, "garbage");
            Assert.Equal(-0.25f, ClipCache.Clip("tone", "2", 8000, 4, Make).Samples[2], 3);
            Assert.Equal(3, made);
            Assert.Equal(4, WavFile.Read(file).Samples.Length);
        }
        finally
        {
            ClipCache.Folder = before;
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
