namespace Ghostlane.Platform;

/// <summary>Anything a step routine can wait on by yielding it: it resumes in the first routine pass that sees <see cref="IsDone"/>.</summary>
public interface IAwaitable
{
    bool IsDone { get; }
}
