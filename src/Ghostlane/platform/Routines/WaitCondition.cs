namespace Ghostlane.Platform;

/// <summary>Resume when the condition holds (or stops holding, for a while-wait); checked at the yield, then once per routine pass.</summary>
public sealed record WaitCondition(Func<bool> Condition, bool WhileTrue);
