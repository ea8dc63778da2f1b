namespace Ghostlane.Platform;

/// <summary>Resume after a number of frames (1 = the next frame).</summary>
public sealed record WaitFrames(int Count);
