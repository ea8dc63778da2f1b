namespace Ghostlane.Audio;

/// <summary>One sound of the game's set: its name, mixer group, base volume, whether it loops, its length, and the code that makes it.</summary>
public sealed record SoundEntry(string Name, string Group, float Volume, bool Loop, int Frames, Func<float[]> Make);
