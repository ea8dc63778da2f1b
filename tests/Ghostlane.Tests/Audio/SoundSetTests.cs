/*
 * Checks the sound set from three sides: the names used in the source code and car templates, the
 * shipped sounds.tsv, and the samples themselves. The name tests read SoundSet and repository
 * files, while the signal tests share one MadeSounds instance, which xUnit creates once and passes
 * to the constructor, so its arrays must only be read. The last test ties the course data to the
 * music list and checks bar lengths by arithmetic alone.
 */
using System.Text.RegularExpressions;
using Ghostlane.Audio;
using Ghostlane.Audio.Synth;
using Ghostlane.Tests.Data;

namespace Ghostlane.Tests.Audio;

/// <summary>Every sound made once for the class: about a second of work.</summary>
public sealed class MadeSounds
{
    /// <summary>
    /// Entries are made in parallel, so one Make must not rely on another having run. ToDictionary
    /// throws on a repeated name, which fails the tests of the class.
    /// </summary>
    public Dictionary<string, (SoundEntry Entry, float[] Samples)> All { get; } =
        SoundSet.All.AsParallel().ToDictionary(e => e.Name, e => (e, e.Make()));
}

public class SoundSetTests(MadeSounds made) : IClassFixture<MadeSounds>
{
    /// <summary>
    /// Groups 1 to 4 each hold one name: a call's literal argument, a constant ending in Sound,
    /// m_ClickSound, or a single JSON value. Group 5 holds the inside of a JSON array, such as "A",
    /// "B", and is split later. A name put together at run time is not seen.
    /// </summary>
    private static readonly Regex PlayedName = new(
        @"(?:\.Play|PlaySound|DelayPlay|PlayBgm)\(\s*""([^""]+)""|const string \w*Sound = ""([^""]+)""|m_ClickSound = ""([^""]+)""|""m_\w*Sounds?"":\s*(?:""([^""]+)""|\[([^\]]*)\])",
        RegexOptions.Compiled);

    /// <summary>Every literal sound name in the game's code and the car template.</summary>
    private static SortedSet<string> NamesInCode()
    {
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // Skips obj and bin, so build output adds no names.
        var files = Directory.EnumerateFiles(RepoFiles.Path("src", "Ghostlane"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Concat(Directory.EnumerateFiles(RepoFiles.Path("data", "templates"), "*.json"));
        foreach (var f in files)
            foreach (Match m in PlayedName.Matches(File.ReadAllText(f)))
            {
                for (var g = 1; g <= 4; g++)
                    if (m.Groups[g].Success && m.Groups[g].Value.Length > 0) names.Add(m.Groups[g].Value);
                if (m.Groups[5].Success)
                    foreach (Match q in Regex.Matches(m.Groups[5].Value, @"""([^""]+)""")) names.Add(q.Groups[1].Value);
            }
        return names;
    }

    [Fact]
    public void EveryNameTheCodePlaysHasASound()
    {
        var names = NamesInCode();
        // The scan must see the known callers, or it proves nothing.
        Assert.Superset(new SortedSet<string> { "UI_Count_321", "UI_Count_Go", "FeverGold", "CheckPoint", "SlotCar_OnTrack", "SlotCar_Crash_01" }, names);
        var missing = names.Where(n => SoundSet.Clip(n) == null).ToArray();
        Assert.True(missing.Length == 0, "no sound for: " + string.Join(", ", missing));
    }

    [Theory]
    [InlineData("snd_click")]
    [InlineData("UI_Common_Confirm")]
    [InlineData("UI_Common_Cancel")]
    [InlineData("UI_Option_Button")]
    [InlineData("UI_Lobby_Race")]
    [InlineData("UI_Lobby_Car")]
    [InlineData("UI_Tutorial_Complete")]
    [InlineData("SlotCar_LapTime_Check")]
    [InlineData("Brakeaway_Horn_04")]
    [InlineData("Clear_Crowd")]
    [InlineData("Clear_Firework")]
    [InlineData("Congrats_Bell")]
    public void NamesTheScreensWillPlayHaveASoundUnderTheManager(string name)
    {
        Assert.Contains(SoundSet.Effects, e => e.Name == name);
    }

    [Fact]
    public void TheShippedListNamesEverySoundAndItsFile()
    {
        // The columns are name, file and group under one header line. Both name lists are sorted,
        // so row order is free, but a missing, extra or doubled row fails.
        var rows = File.ReadAllLines(RepoFiles.Path("data", "sounds", "sounds.tsv")).Skip(1).Select(l => l.Split('\t')).ToArray();
        Assert.Equal(SoundSet.All.Select(e => e.Name).Order(StringComparer.Ordinal), rows.Select(r => r[0]).Order(StringComparer.Ordinal));
        Assert.All(rows, r => Assert.Equal(r[0] + ".wav", r[1]));
        Assert.All(rows, r => Assert.Equal(SoundSet.All.Single(e => e.Name == r[0]).Group, r[2]));
    }

    [Fact]
    public void MadeSoundsHaveTheirDeclaredLengthNeverClipAndAreNotSilent()
    {
        foreach (var (name, (entry, samples)) in made.All)
        {
            Assert.True(entry.Frames == samples.Length, $"{name}: {samples.Length} samples made, {entry.Frames} declared");
            // The limits are in dB against full scale: -1 is a peak of about 0.89, and -35 is an
            // active level of about 0.018.
            var peak = Dsp.ToDecibels(Dsp.Peak(samples));
            Assert.True(peak < -1f, $"{name} peaks at {peak:0.0} dBFS");
            var loud = Dsp.ToDecibels(Dsp.ActiveRms(samples));
            Assert.True(loud > -35f, $"{name} is nearly silent: {loud:0.0} dBFS");
            Assert.All(samples, x => Assert.True(float.IsFinite(x)));
        }
    }

    [Fact]
    public void LoopsHaveNoStepAtTheWrap()
    {
        var loops = made.All.Values.Where(v => v.Entry.Loop).ToArray();
        Assert.True(loops.Length >= 10);
        foreach (var (entry, s) in loops)
        {
            var steps = new float[s.Length - 1];
            for (var i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(s[i + 1] - s[i]);
            Array.Sort(steps);
            // For 10,000 steps this is about entry 9990 of the sorted list, so a few extreme jumps
            // inside the sound do not raise the limit.
            var typical = steps[(int)(steps.Length * 0.999)];
            // Music starts a bar at the wrap, so its onsets are measured against every other bar's start.
            var music = SoundSet.Music.ToList().FindIndex(m => m.Name == entry.Name);
            if (music >= 0)
            {
                // SoundSet.Music and MusicPieces.ByIndex must keep the same order, as an index
                // found in one is used in the other. The loop starts at the second bar because the
                // step into the first one is the wrap under test.
                int bar = s.Length / MusicPieces.ByIndex[music].Bars;
                for (var b = bar; b < s.Length; b += bar) typical = Math.Max(typical, MathF.Abs(s[b] - s[b - 1]));
            }
            var wrap = MathF.Abs(s[0] - s[^1]);
            Assert.True(wrap <= typical, $"{entry.Name}: step {wrap:0.0000} at the wrap, 99.9 % of steps are below {typical:0.0000}");
            // Music stops here: the onset of its first bar and the tail of its last may differ in
            // level.
            if (music >= 0) continue;
            // A steady loop has no jump in level either: the last and first 50 ms sound alike.
            int w = SoundSet.Rate / 20;
            var end = Dsp.ToDecibels(Dsp.Rms(s.AsSpan(s.Length - w)));
            var start = Dsp.ToDecibels(Dsp.Rms(s.AsSpan(0, w)));
            Assert.True(MathF.Abs(end - start) < 6f, $"{entry.Name}: {end:0.0} dB before the wrap, {start:0.0} dB after");
        }
    }

    [Fact]
    public void MusicSitsBelowTheEffects()
    {
        // The level as played: the sample level is scaled by the entry's volume before it becomes
        // decibels.
        float Played((SoundEntry Entry, float[] Samples) v) => Dsp.ToDecibels(Dsp.ActiveRms(v.Samples) * v.Entry.Volume);
        var music = made.All.Values.Where(v => v.Entry.Group == "BGM").Select(Played).ToArray();
        var effects = made.All.Values.Where(v => v.Entry.Group != "BGM").Select(Played).Order().ToArray();
        Assert.Equal(SoundSet.Music.Count, music.Length);
        var median = effects[effects.Length / 2];
        // A gap of 2 dB keeps the loudest track under about 0.79 times the median effect's
        // amplitude.
        Assert.True(music.Max() < median - 2f, $"loudest music {music.Max():0.0} dB, median effect {median:0.0} dB");
    }

    [Fact]
    public void MusicLoopsAreWholeBarsAndEachCourseIndexHasATrack()
    {
        var courses = Ghostlane.Data.TableManager.Instance.m_Course.Values;
        Assert.NotEmpty(courses);
        // Index 0 is outside the range, so no course may use the first track.
        Assert.All(courses, c => Assert.InRange(c.music, 1, SoundSet.Music.Count - 1));
        foreach (var style in MusicPieces.ByIndex)
        {
            var beat = SoundSet.Rate * 60.0 / style.Bpm;
            // A beat must be a whole number of frames for bars to join exactly. At 48,000 frames
            // per second, for example, 120 bpm gives 24,000, while 130 bpm gives about 22,153.8
            // and would fail.
            Assert.Equal(Math.Round(beat), beat);
            Assert.Equal((int)beat * 4 * style.Bars, MusicComposer.LoopFrames(style, SoundSet.Rate));
        }
    }
}
