namespace Ghostlane.Tests.TestSupport;

/// <summary>Tests that open a real window on the shared display: they run one at a time, after the parallel tests, so no other window takes the pointer or the focus.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public class WindowCollection
{
    public const string Name = "Window";
}
