using System.Diagnostics;
using System.Reflection;

namespace Ghostlane.Tools;

/// <summary>
/// Runs this tool again as a child process on its own fresh preference, data and cache folders, so one course's window
/// or profile cannot spoil the next one's; the folders go when it ends.
/// </summary>
static class FreshProfileRun
{
    /// <summary>The child's exit code, or null when it was stopped (timed out or cancelled) and killed.</summary>
    public static int? Run(Assembly tool, IEnumerable<string> args, string folderPrefix, TimeSpan timeout, CancellationToken stop = default)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(tool.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var home = Path.Combine(Path.GetTempPath(), folderPrefix + Guid.NewGuid().ToString("N"));
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var p = Process.Start(psi)!;
        try { p.WaitForExitAsync(stop).Wait(timeout); }
        catch (AggregateException) { }
        int? code = p.HasExited ? p.ExitCode : null;
        if (code == null) p.Kill(true);
        try { Directory.Delete(home, true); } catch (IOException) { }
        return code;
    }
}
