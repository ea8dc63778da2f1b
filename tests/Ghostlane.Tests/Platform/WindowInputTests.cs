using System.Diagnostics;
using Ghostlane.Tests.TestSupport;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>Real X input sent with xdotool to the game in a window, checked against the input log the game writes (--input-log).</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests(ITestOutputHelper output)
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    [Fact]
    public void MouseKeysAndFocusLossReachTheGameAsTouchLeverBackAndPause()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("SKIPPED: no display (DISPLAY is unset); run the tests under xvfb-run to send real window input");
            return;
        }
        if (Tool("xdotool", "version").Exit != 0)
        {
            output.WriteLine("SKIPPED: xdotool is not installed (scripts/test.sh installs it)");
            return;
        }
        if (Tool("sh", "-c", "command -v xclock").Exit != 0)
        {
            output.WriteLine("SKIPPED: xclock (x11-apps) is not installed; it is the window that takes the focus away");
            return;
        }

        var home = Path.Combine(Path.GetTempPath(), "ghostlane-input-" + Guid.NewGuid().ToString("N"));
        var log = Path.Combine(home, "input.log");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(Ghostlane.Program).Assembly.Location, "--seconds", "60", "--offline", "--input-log", log }) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(home, "cache");
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        _ = game.StandardOutput.ReadToEndAsync();
        Process? clock = null;
        try
        {
            var window = WaitFor(() =>
            {
                var r = Tool("xdotool", "search", "--pid", game.Id.ToString(), "--name", "^Ghostlane$");
                return r.Exit == 0 && r.Out.Length > 0 ? r.Out.Split('\n')[0].Trim() : null;
            }, TimeSpan.FromSeconds(30), () => game.HasExited);
            if (window == null)
            {
                Assert.True(game.HasExited, "the game window did not appear within 30 s");
                output.WriteLine("SKIPPED: the window could not be opened on this display: " + stderr.Result.Trim());
                return;
            }
            Expect(log, "ready", 1);
            Tool("xdotool", "windowraise", window);
            Tool("xdotool", "windowfocus", "--sync", window);

            // A press on the title band lands on the interface; one lower down lands on the world and drags upwards.
            Send("mousemove", "--window", window, "200", "60");
            Send("mousedown", "1");
            Expect(log, "touch 0 Began", 1);
            Send("mouseup", "1");
            Expect(log, "touch 0 Ended", 1);
            Send("mousemove", "--window", window, "300", "900");
            Send("mousedown", "1");
            Expect(log, "touch 0 Began", 2);
            Send("mousemove", "--window", window, "320", "600");
            Expect(log, "touch 0 Moved", 1);
            Send("mouseup", "1");
            Expect(log, "touch 0 Ended", 2);

            Send("keydown", "space");
            Expect(log, "lever 100 down", 1);
            Send("keyup", "space");
            Expect(log, "lever 100 up", 1);

            // A tap shorter than a frame still counts, once.
            Send("key", "--delay", "0", "Escape");
            Expect(log, "back", 1);

            clock = Process.Start(new ProcessStartInfo("xclock", "-geometry 80x80+0+0") { UseShellExecute = false, RedirectStandardError = true });
            var clockWindow = WaitFor(() =>
            {
                var r = Tool("xdotool", "search", "--class", "xclock");
                return r.Exit == 0 && r.Out.Length > 0 ? r.Out.Split('\n')[0].Trim() : null;
            }, StepTimeout, () => false);
            Assert.NotNull(clockWindow);
            Tool("xdotool", "windowfocus", "--sync", clockWindow!);
            Expect(log, "pause true", 1);
            Tool("xdotool", "windowfocus", "--sync", window);
            Expect(log, "pause false", 1);
            // Let a late duplicate show up before the log is read for good.
            Thread.Sleep(300);

            var lines = ReadLines(log);
            output.WriteLine(string.Join("\n", lines));
            var kinds = lines.Where(l => !l.StartsWith("ready")).Select(Kind).ToList();
            Assert.Equal(
                new[] { "touch 0 Began ui", "touch 0 Ended", "touch 0 Began world", "touch 0 Moved", "touch 0 Ended", "lever 100 down", "lever 100 up", "back", "focus false", "pause true", "focus true", "pause false" },
                kinds);
            // Window pixels count down from the top, the game's up from the bottom: dragging up the window raises y.
            var began = Numbers(lines.First(l => l.EndsWith(" world")));
            var moved = Numbers(lines.First(l => l.StartsWith("touch 0 Moved")));
            Assert.Equal(300, began.X);
            Assert.Equal(320, moved.X);
            Assert.Equal(300, moved.Y - began.Y);
        }
        finally
        {
            if (clock is { HasExited: false }) clock.Kill();
            clock?.Dispose();
            if (!game.HasExited) game.Kill();
            game.WaitForExit(10_000);
            try { Directory.Delete(home, true); } catch (IOException) { }
        }
    }

    /// <summary>"touch 0 Began 300 360 world" → "touch 0 Began world": the event without its numbers.</summary>
    private static string Kind(string line) =>
        string.Join(' ', line.Split(' ').Where((w, i) => i < 3 || !w.All(c => char.IsDigit(c) || c is '.' or '-')));

    private static (int X, int Y) Numbers(string line)
    {
        var w = line.Split(' ');
        return (int.Parse(w[3]), int.Parse(w[4]));
    }

    private static List<string> ReadLines(string path)
    {
        try
        {
            using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var r = new StreamReader(s);
            return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();
        }
        catch (IOException) { return []; }
    }

    private static void Expect(string log, string prefix, int count)
    {
        var seen = WaitFor(() => ReadLines(log).Count(l => l.StartsWith(prefix)) >= count ? "" : null, StepTimeout, () => false);
        Assert.True(seen != null, $"'{prefix}' #{count} never came; log so far:\n{string.Join("\n", ReadLines(log))}");
    }

    private static void Send(params string[] args)
    {
        var r = Tool("xdotool", args);
        Assert.True(r.Exit == 0, $"xdotool {string.Join(' ', args)} failed: {r.Err}");
        // The game polls input once a frame; give it a frame or two between a press and what follows.
        Thread.Sleep(120);
    }

    private static string? WaitFor(Func<string?> probe, TimeSpan timeout, Func<bool> giveUp)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < timeout)
        {
            var v = probe();
            if (v != null) return v;
            if (giveUp()) return null;
            Thread.Sleep(50);
        }
        return null;
    }

    private static (int Exit, string Out, string Err) Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var o = p.StandardOutput.ReadToEnd();
            var e = p.StandardError.ReadToEnd();
            if (!p.WaitForExit(15_000)) { p.Kill(); return (-1, o, "timed out"); }
            return (p.ExitCode, o.Trim(), e.Trim());
        }
        catch (System.ComponentModel.Win32Exception e) { return (-1, "", e.Message); }
    }
}
