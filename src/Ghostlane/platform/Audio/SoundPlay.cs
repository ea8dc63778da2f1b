namespace Ghostlane.Platform;

/// <summary>One request to play a named sound, with the frame it came in.</summary>
public readonly record struct SoundPlay(string Name, bool Loop, bool Replay, long Frame);
