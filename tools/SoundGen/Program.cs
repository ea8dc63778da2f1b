/*
 * Renders the game's sound set to WAV files, or hands over to RaceMix when --race-mix comes first.
 * In the normal run --list is taken out of the arguments before the output folder is read. Sounds
 * are made in parallel, then written and tabulated one at a time, and the same table goes to the
 * console and the optional list file. A missing option value exits with 2.
 */
using System.Globalization;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Tools.SoundGen;

// Writes every sound of the game's set as a WAV file and lists them with their levels.
var args2 = args.ToList();
if (args2.Contains("--help") || args2.Contains("-h"))
{
    Console.WriteLine("usage: SoundGen [OUT_FOLDER] [--list FILE]\n  writes every sound of the game as OUT_FOLDER/<name>.wav (default: ./sounds) and prints their levels;\n  --list FILE also writes the table of names, files, groups and levels (data/sounds/sounds.tsv)\n"
        + "usage: SoundGen --race-mix OUT.wav [COURSE] [SECONDS]\n  renders the mix of a headless race's start (course_01, 15 s) and lists the sounds and the engine over time");
    return 0;
}
if (args2.Count > 0 && args2[0] == "--race-mix")
{
    if (args2.Count < 2) { Console.Error.WriteLine("--race-mix needs an output file"); return 2; }
    var inv0 = CultureInfo.InvariantCulture;
    // Invariant parsing reads 7.5 the same under any system locale.
    RaceMix.Render(args2[1], args2.Count > 2 ? args2[2] : "course_01", args2.Count > 3 ? double.Parse(args2[3], inv0) : 15);
    return 0;
}
string? listPath = null;
var li = args2.IndexOf("--list");
if (li >= 0)
{
    if (li + 1 >= args2.Count) { Console.Error.WriteLine("--list needs a file"); return 2; }
    listPath = args2[li + 1];
    // With the option and its value gone, the folder is at index 0 wherever --list stood: "--list
    // t.tsv out" leaves "out".
    args2.RemoveRange(li, 2);
}
var outDir = args2.Count > 0 ? args2[0] : "sounds";
Directory.CreateDirectory(outDir);

var watch = System.Diagnostics.Stopwatch.StartNew();
// AsOrdered keeps the order of SoundSet.All whichever sound finishes first, so table rows stay in
// place between runs. ToList forces the work here, which the elapsed time read next depends on.
var levels = SoundSet.All.AsParallel().AsOrdered().Select(e => new SoundLevels(e, e.Make())).ToList();
var made = watch.Elapsed.TotalSeconds;
var inv = CultureInfo.InvariantCulture;
var table = new List<string> { "name\tfile\tgroup\tvolume\tloop\tseconds\tpeak_dbfs\tloudness_dbfs\tplayed_dbfs" };
foreach (var l in levels)
{
    var e = l.Entry;
    WavFile.Write(Path.Combine(outDir, e.Name + ".wav"), l.Samples, SoundSet.Rate);
    // The cast to double keeps fractions of a second in the division.
    table.Add(string.Join('\t', e.Name, e.Name + ".wav", e.Group, e.Volume.ToString("0.00", inv), e.Loop ? "loop" : "once",
        (e.Frames / (double)SoundSet.Rate).ToString("0.000", inv), l.PeakDb.ToString("0.0", inv), l.LoudnessDb.ToString("0.0", inv), l.PlayedLoudnessDb.ToString("0.0", inv)));
}
foreach (var line in table) Console.WriteLine(line);
Console.WriteLine($"{levels.Count} sounds made in {made:0.00} s, written to {Path.GetFullPath(outDir)}");
if (listPath != null) File.WriteAllLines(listPath, table);
return 0;
