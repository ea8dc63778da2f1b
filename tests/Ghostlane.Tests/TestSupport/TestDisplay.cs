using Xunit.Abstractions;

namespace Ghostlane.Tests.TestSupport;

/// <summary>Window tests need an X display; without one they write down why they did nothing.</summary>
public static class TestDisplay
{
    /// <summary>True, with the skip written to the output, when no display is set.</summary>
    public static bool Missing(ITestOutputHelper output, string check)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return false;
        output.WriteLine($"SKIPPED: no display (DISPLAY is unset); run the tests under xvfb-run to {check}");
        return true;
    }
}
