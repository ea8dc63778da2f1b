using System.Diagnostics;

namespace Ghostlane.Tests.TestSupport;

/// <summary>A virtual X display of the test's own (Xvfb with a screen size of its choosing, optionally a window manager), ended on dispose.</summary>
public sealed class PrivateDisplay : IDisposable
{
    private readonly Process m_Server;
    private readonly Process? m_Manager;

    private PrivateDisplay(Process server, string name, Process? manager)
    {
        m_Server = server;
        Name = name;
        m_Manager = manager;
    }

    /// <summary>The DISPLAY value, such as ":42".</summary>
    public string Name { get; }

    /// <summary>Whether Xvfb (and openbox when asked) are installed; scripts/test.sh installs them.</summary>
    public static bool Available(bool windowManager) =>
        File.Exists("/usr/bin/Xvfb") && (!windowManager || File.Exists("/usr/bin/openbox"));

    public static PrivateDisplay Start(string screen, bool windowManager)
    {
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var number = server.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(number)) throw new InvalidOperationException("Xvfb gave no display number");
        var name = ":" + number.Trim();
        Process? manager = null;
        if (windowManager)
        {
            var wm = new ProcessStartInfo("/usr/bin/openbox") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            wm.Environment["DISPLAY"] = name;
            manager = Process.Start(wm)!;
            Thread.Sleep(500);
        }
        return new PrivateDisplay(server, name, manager);
    }

    public void Dispose()
    {
        foreach (var p in new[] { m_Manager, m_Server })
        {
            if (p == null) continue;
            if (!p.HasExited) { p.Kill(); p.WaitForExit(5000); }
            p.Dispose();
        }
    }
}
