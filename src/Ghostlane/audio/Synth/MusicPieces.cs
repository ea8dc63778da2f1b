namespace Ghostlane.Audio.Synth;

/// <summary>The game's music: the lobby loop and the three race loops the courses pick by their music index.</summary>
public static class MusicPieces
{
    /// <summary>Easy-going, C major, I–vi–IV–V: the garage before a race.</summary>
    public static readonly MusicStyle Lobby = new(
        "Lobby", 98, 60, false, [0, 5, 3, 4],
        [
            [(0, 1, 4), (1, 0.5f, 2), (1.5f, 0.5f, 3), (2, 1.5f, 4), (3.5f, 0.5f, 7)],
            [(0, 1.5f, 7), (1.5f, 0.5f, 5), (2, 1, 4), (3, 1, 2)],
            [(0, 0.5f, 2), (0.5f, 0.5f, 3), (1, 1, 4), (2, 0.5f, 2), (2.5f, 0.5f, 1), (3, 1, 0)],
            [(0, 3, 0), (3, 0.5f, 1), (3.5f, 0.5f, 2)],
            [(0.5f, 0.5f, 4), (1, 0.5f, 5), (1.5f, 0.5f, 4), (2, 2, 2)],
        ],
        [-1, -1, 0, 1, 0, 2, 1, 3, 4, 4, 1, 2, 0, 1, 2, 3],
        0.3f, 7);

    /// <summary>Bright and driving, A minor, i–VI–III–VII.</summary>
    public static readonly MusicStyle RaceNeon = new(
        "RaceNeon", 140, 57, true, [0, 5, 2, 6],
        [
            [(0, 0.5f, 0), (0.5f, 0.5f, 2), (1, 0.5f, 4), (1.5f, 0.5f, 2), (2, 0.75f, 7), (2.75f, 0.25f, 6), (3, 1, 4)],
            [(0, 1, 4), (1, 0.5f, 5), (1.5f, 0.5f, 4), (2, 0.5f, 2), (2.5f, 0.5f, 1), (3, 1, 0)],
            [(0, 0.25f, 7), (0.25f, 0.25f, 6), (0.5f, 0.5f, 4), (1, 0.5f, 7), (1.5f, 0.5f, 9), (2, 1.5f, 7), (3.5f, 0.5f, 4)],
            [(0, 2, 2), (2, 2, 4)],
        ],
        [0, 1, 0, 3, 0, 1, 2, 3, 2, 2, 0, 1, 0, 1, 2, 3],
        0.8f, 11);

    /// <summary>Sunny and bouncing, D major, I–V–vi–IV.</summary>
    public static readonly MusicStyle RaceCoast = new(
        "RaceCoast", 126, 62, false, [0, 4, 5, 3],
        [
            [(0, 0.75f, 4), (0.75f, 0.75f, 4), (1.5f, 0.5f, 2), (2, 1, 4), (3, 0.5f, 5), (3.5f, 0.5f, 4)],
            [(0, 1, 2), (1, 0.5f, 1), (1.5f, 1, 0), (2.5f, 0.5f, 2), (3, 1, 4)],
            [(0, 0.5f, 7), (0.5f, 0.5f, 7), (1, 0.5f, 6), (1.5f, 1, 4), (2.5f, 0.5f, 2), (3, 1, 4)],
            [(0, 3.5f, 0)],
        ],
        [0, 1, 0, 1, 2, 1, 0, 3, 0, 1, 0, 1, 2, 2, 1, 3],
        0.6f, 23);

    /// <summary>Hard and fast, E minor, i–iv–VII–III.</summary>
    public static readonly MusicStyle RaceNight = new(
        "RaceNight", 150, 52, true, [0, 3, 6, 2],
        [
            [(0, 0.5f, 0), (0.5f, 0.25f, 0), (0.75f, 0.25f, 1), (1, 0.5f, 2), (1.5f, 0.5f, 4), (2, 0.5f, 3), (2.5f, 0.5f, 2), (3, 1, 4)],
            [(0, 0.5f, 7), (0.5f, 0.5f, 4), (1, 0.5f, 6), (1.5f, 0.5f, 4), (2, 1, 2), (3, 1, 0)],
            [(0, 1.5f, 4), (1.5f, 0.5f, 2), (2, 1.5f, 4), (3.5f, 0.5f, 7)],
            [(0, 0.25f, 4), (0.25f, 0.25f, 2), (0.5f, 0.25f, 0), (0.75f, 0.25f, 2), (1, 3, 4)],
        ],
        [0, 0, 1, 3, 0, 0, 1, 2, 2, 2, 1, 3, 0, 0, 1, 3],
        0.95f, 31);

    /// <summary>By music index: 0 the lobby, then the race loops.</summary>
    public static readonly MusicStyle[] ByIndex = [Lobby, RaceNeon, RaceCoast, RaceNight];
}
