using System.Diagnostics;
using System.Text;
using Xunit.Abstractions;

namespace Ghostlane.Tests.TestSupport;

/// <summary>The game as a real child process with its own data, config, cache and temporary folders, so nothing of the machine's is touched.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process m_Process;
    private readonly StringBuilder m_Out = new();
    private readonly StringBuilder m_Err = new();

    public GameProcess(params string[] args) : this(null, args) { }

    /// <param name="environment">Variables set for the child on top of the folders (DISPLAY, ALSA_CONFIG_PATH, …).</param>
    public GameProcess(IReadOnlyDictionary<string, string>? environment, params string[] args)
        : this(typeof(Ghostlane.Program).Assembly.Location, environment, args) { }

    private GameProcess(string program, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        Home = Path.Combine(Path.GetTempPath(), "ghostlane-proc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Home, "tmp"));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Home, "cache");
        psi.Environment["TMPDIR"] = TempFolder;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        m_Process = Process.Start(psi)!;
        m_Process.OutputDataReceived += (_, e) => { lock (m_Out) if (e.Data != null) m_Out.AppendLine(e.Data); };
        m_Process.ErrorDataReceived += (_, e) => { lock (m_Err) if (e.Data != null) m_Err.AppendLine(e.Data); };
        m_Process.BeginOutputReadLine();
        m_Process.BeginErrorReadLine();
    }

    /// <summary>Another program of the solution, built beside the tests (a tool), in folders of its own.</summary>
    public static GameProcess Tool(string dll, params string[] args) => new(Path.Combine(AppContext.BaseDirectory, dll), null, args);

    public string Home { get; }
    public string DataHome => Path.Combine(Home, "data");
    public string ConfigHome => Path.Combine(Home, "config");
    public string TempFolder => Path.Combine(Home, "tmp");

    /// <summary>The game's own folders under the desktop folders.</summary>
    public string GameData => Path.Combine(DataHome, "ghostlane");
    public string GameConfig => Path.Combine(ConfigHome, "ghostlane");

    public int Id => m_Process.Id;
    public bool HasExited => m_Process.HasExited;
    public int ExitCode => m_Process.ExitCode;

    public string Output { get { lock (m_Out) return m_Out.ToString(); } }
    public string Errors { get { lock (m_Err) return m_Err.ToString(); } }

    /// <summary>Waits until the condition holds or the process ends or the time runs out.</summary>
    public bool WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (m_Process.HasExited || sw.Elapsed > timeout) return condition();
            Thread.Sleep(20);
        }
        return true;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!m_Process.WaitForExit(timeout)) return false;
        m_Process.WaitForExit();
        return true;
    }

    /// <summary>Sends a POSIX signal (by number) to the process.</summary>
    public void Signal(int number)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-" + number, Id.ToString() }, UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>
    /// Waits for a windowed run to end and writes its output; false (written down as skipped) when the window could not
    /// be opened on this display, which the programs tell by exit status 3.
    /// </summary>
    public bool RanInAWindow(TimeSpan timeout, ITestOutputHelper output, string what)
    {
        Assert.True(WaitForExit(timeout), $"{what} did not end within {timeout.TotalSeconds:0} s");
        output.WriteLine(Output.Trim());
        if (ExitCode != 3)
            return true;
        output.WriteLine("SKIPPED: the window could not be opened on this display: " + Errors.Trim());
        return false;
    }

    /// <summary>Waits until the program shows it is up, gives it a moment more, and checks it still runs.</summary>
    public void AssertRunning(Func<bool> up, TimeSpan settle)
    {
        Assert.True(WaitUntil(up, TimeSpan.FromSeconds(30)), "the game did not start: " + Errors);
        Thread.Sleep(settle);
        Assert.False(HasExited, "the game ended before the signal: " + Errors);
    }

    /// <summary>
    /// Sends the signal and checks the program ends through its own quit: within 2 s, with status 128 + the signal, and
    /// with <paramref name="summary"/> printed, which comes after the loop and its clean-up, so it was not just killed.
    /// </summary>
    public void AssertEndsCleanlyOn(int signal, string summary, ITestOutputHelper output, string label)
    {
        var sw = Stopwatch.StartNew();
        Signal(signal);
        var ended = WaitForExit(TimeSpan.FromSeconds(10));
        output.WriteLine($"{label}: ended after {sw.Elapsed.TotalSeconds:0.00} s with {(ended ? ExitCode : -1)}; {Output.Trim()}");
        Assert.True(ended && sw.Elapsed < TimeSpan.FromSeconds(2), $"the game did not end within 2 s of signal {signal}");
        Assert.Equal(128 + signal, ExitCode);
        Assert.Contains(summary, Output);
    }

    /// <summary>User plus system CPU seconds so far, from /proc.</summary>
    public double CpuSeconds() => ProcessCpu.Seconds(Id);

    public void Dispose()
    {
        if (!m_Process.HasExited)
        {
            try { m_Process.Kill(entireProcessTree: true); m_Process.WaitForExit(5000); } catch (InvalidOperationException) { }
        }
        m_Process.Dispose();
        try { Directory.Delete(Home, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
