namespace Ghostlane.Platform;

/// <summary>Resume once this much time has passed since the yield: scaled game time, or real time when <see cref="Real"/>.</summary>
public sealed record WaitSeconds(float Seconds, bool Real);
