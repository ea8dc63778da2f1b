namespace Ghostlane.Audio.Synth;

/// <summary>What makes one piece of music: key, tempo, chords, the melody's motifs and how hard the band plays.</summary>
public sealed record MusicStyle(
    string Name,
    int Bpm,
    int KeyRoot,
    bool Minor,
    int[] Chords,
    (float Beat, float Length, int Degree)[][] Motifs,
    int[] MotifOfBar,
    float Drive,
    uint Seed)
{
    public const int BeatsPerBar = 4;
    public int Bars => MotifOfBar.Length;
}
