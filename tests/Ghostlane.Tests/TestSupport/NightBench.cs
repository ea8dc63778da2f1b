using Xunit.Abstractions;

namespace Ghostlane.Tests.TestSupport;

/// <summary>
/// One render bench of the night course (head lamps, shadows, grading) for the whole test run: it takes half a minute,
/// and the window tests that judge its frames share it. Its folder goes when the test process ends.
/// </summary>
public static class NightBench
{
    public sealed record Run(bool Ended, int ExitCode, string Output, string Errors, string Folder)
    {
        /// <summary>A frame the bench kept, such as "_q0" or "_q0_nolamps".</summary>
        public string Shot(string suffix) => Path.Combine(Folder, "bench" + suffix + ".png");
    }

    private static readonly Lazy<Run> s_Run = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    private static Run Start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ghostlane-night-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => { try { Directory.Delete(dir, true); } catch (IOException) { } };
        using var bench = new GameProcess("--render-bench", "--course", "course_05", "--seconds", "10", "--screenshot", Path.Combine(dir, "bench.png"));
        var ended = bench.WaitForExit(TimeSpan.FromSeconds(240));
        return new Run(ended, ended ? bench.ExitCode : -1, bench.Output, bench.Errors, dir);
    }

    /// <summary>The run, written to the test's output; false (written down as skipped) when the window could not be opened, as status 3 tells.</summary>
    public static bool Get(ITestOutputHelper output, out Run run)
    {
        run = s_Run.Value;
        Assert.True(run.Ended, "the render bench did not end within 240 s");
        output.WriteLine(run.Output.Trim());
        if (run.ExitCode != 3) return true;
        output.WriteLine("SKIPPED: the window could not be opened on this display: " + run.Errors.Trim());
        return false;
    }
}
