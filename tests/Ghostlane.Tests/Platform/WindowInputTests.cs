using System.Diagnostics;
using Ghostlane.Tests.TestSupport;
using SkiaSharp;
using Xunit.Abstractions;

namespace Ghostlane.Tests.Platform;

/// <summary>Real X input sent with xdotool to the game in a window, checked against the input log the game writes (--input-log) and against the screen.</summary>
[Collection(WindowCollection.Name)]
public class WindowInputTests(ITestOutputHelper output)
{
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The game running in a window on the test display, with its own data folders and input log.</summary>
    private sealed class RunningGame : IDisposable
    {
        public readonly string Home = Path.Combine(Path.GetTempPath(), "ghostlane-input-" + Guid.NewGuid().ToString("N"));
        public readonly Process Process;
        public readonly Task<string> Stderr;
        public string Log => Path.Combine(Home, "input.log");
        public string Screens => Path.Combine(Home, "screens.log");
        public string? Window;

        public RunningGame()
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { typeof(Ghostlane.Program).Assembly.Location, "--seconds", "60", "--offline", "--no-race", "--input-log", Log, "--screen-log", Screens }) psi.ArgumentList.Add(a);
            psi.Environment["XDG_DATA_HOME"] = Path.Combine(Home, "data");
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(Home, "config");
            psi.Environment["XDG_CACHE_HOME"] = Path.Combine(Home, "cache");
            Process = Process.Start(psi)!;
            Stderr = Process.StandardError.ReadToEndAsync();
            _ = Process.StandardOutput.ReadToEndAsync();
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.WaitForExit(10_000);
            Process.Dispose();
            try { Directory.Delete(Home, true); } catch (IOException) { }
        }
    }

    /// <summary>Starts the game and waits until its loop runs in a raised, focused window; none (with the reason written) when this machine cannot.</summary>
    private RunningGame? Start(params string[] tools)
    {
        if (TestDisplay.Missing(output, "send real window input"))
            return null;
        foreach (var t in tools.Prepend("xdotool"))
            if (Tool("sh", "-c", "command -v " + t).Exit != 0)
            {
                output.WriteLine($"SKIPPED: {t} is not installed (scripts/test.sh installs it)");
                return null;
            }
        var game = new RunningGame();
        game.Window = WaitFor(() =>
        {
            var r = Tool("xdotool", "search", "--pid", game.Process.Id.ToString(), "--name", "^Ghostlane$");
            return r.Exit == 0 && r.Out.Length > 0 ? r.Out.Split('\n')[0].Trim() : null;
        }, TimeSpan.FromSeconds(30), () => game.Process.HasExited);
        if (game.Window == null)
        {
            var exited = game.Process.HasExited;
            var err = exited ? game.Stderr.Result.Trim() : "";
            game.Dispose();
            Assert.True(exited, "the game window did not appear within 30 s");
            output.WriteLine("SKIPPED: the window could not be opened on this display: " + err);
            return null;
        }
        Expect(game.Log, "ready", 1);
        // The title hands over to the lobby, whose parts the presses aim at; the start-up cover lifts and the lobby fades in.
        Expect(game.Screens, "open SceneLobby", 1);
        Thread.Sleep(1500);
        Tool("xdotool", "windowraise", game.Window);
        Tool("xdotool", "windowfocus", "--sync", game.Window);
        // A fresh folder is a newcomer's: the tutorial comes first, and its OK may bring the day's reward.
        Expect(game.Screens, "open PopupTutorial", 1);
        Send("key", "--delay", "0", "Escape");
        Expect(game.Screens, "close PopupTutorial", 1);
        Thread.Sleep(1500);
        if (ReadLines(game.Screens).Any(l => l.StartsWith("open PopupDailyReward")))
        {
            Send("key", "Return");
            Expect(game.Screens, "close PopupDailyReward", 1);
        }
        return game;
    }

    [Fact]
    public void MouseKeysAndFocusLossReachTheGameAsTouchLeverBackPauseAndCancel()
    {
        using var game = Start("xclock");
        if (game == null) return;
        var window = game.Window!;
        var log = game.Log;
        Process? clock = null;
        try
        {
            // A press on the lobby's top bar (no button there) lands on the interface; one lower down, beside the stage panel, on the world and drags upwards.
            Send("mousemove", "--window", window, "480", "110");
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

            // A tap shorter than a frame still counts, once (the first back closed the tutorial): the lobby asks whether to quit.
            Send("key", "--delay", "0", "Escape");
            Expect(log, "back", 2);
            Expect(game.Screens, "open PopupConfirm", 1);

            // Another window takes the focus while the button is held (on the question's shade), then the game gets it back.
            Send("mousedown", "1");
            Expect(log, "touch 0 Began", 3);
            clock = Process.Start(new ProcessStartInfo("xclock", "-geometry 80x80+0+0") { UseShellExecute = false, RedirectStandardError = true });
            var clockWindow = WaitFor(() =>
            {
                var r = Tool("xdotool", "search", "--class", "xclock");
                return r.Exit == 0 && r.Out.Length > 0 ? r.Out.Split('\n')[0].Trim() : null;
            }, StepTimeout, () => false);
            Assert.NotNull(clockWindow);
            Tool("xdotool", "windowfocus", "--sync", clockWindow!);
            Expect(log, "pause true", 1);
            Expect(log, "touch 0 Canceled", 1);
            Send("mouseup", "1");
            Tool("xdotool", "windowfocus", "--sync", window);
            Expect(log, "pause false", 1);
            // Let a late duplicate show up before the log is read for good.
            Thread.Sleep(300);

            var lines = ReadLines(log);
            output.WriteLine(string.Join("\n", lines));
            var kinds = lines.Where(l => !l.StartsWith("ready")).Select(Kind).ToList();
            Assert.Equal(
                new[] { "back", "touch 0 Began ui", "touch 0 Ended", "touch 0 Began world", "touch 0 Moved", "touch 0 Ended", "lever 100 down", "lever 100 up", "back",
                    "touch 0 Began ui", "focus false", "pause true", "touch 0 Canceled", "focus true", "pause false" },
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
        }
    }

    [Fact]
    public void APressOnTheTopBarShowsTheTouchRingInTheWindowSizedFromTheFirstFrame()
    {
        using var game = Start("xwd", "/usr/bin/convert");
        if (game == null) return;
        var window = game.Window!;
        Thread.Sleep(300);
        var geometry = Tool("xdotool", "getwindowgeometry", "--shell", window).Out.Split('\n')
            .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));
        // The first frame already ran at the window's real size, not the size the window was opened with.
        Assert.Equal($"ready {geometry["WIDTH"]} {geometry["HEIGHT"]}", ReadLines(game.Log)[0]);
        // A point on the lobby's top bar right of its middle.
        int cx = geometry["X"] + 480, cy = geometry["Y"] + 110;

        using var before = Shot(game.Home, "before");
        Send("mousemove", "--window", window, "480", "110");
        Send("mousedown", "1");
        Expect(game.Log, "touch 0 Began", 1);
        using var after = Shot(game.Home, "after");
        Send("mouseup", "1");
        Assert.Contains(ReadLines(game.Log), l => l.StartsWith("touch 0 Began") && l.EndsWith(" ui"));

        // The ring (60 px radius, growing) lights the annulus around the press; far from it nothing changes.
        int Changed(int ox, int oy)
        {
            var n = 0;
            for (var y = -90; y <= 90; y += 2)
                for (var x = -90; x <= 90; x += 2)
                {
                    var d = MathF.Sqrt(x * x + y * y);
                    if (d < 50 || d > 90) continue;
                    var a = before.GetPixel(ox + x, oy + y);
                    var b = after.GetPixel(ox + x, oy + y);
                    if (Math.Abs(a.Red - b.Red) + Math.Abs(a.Green - b.Green) + Math.Abs(a.Blue - b.Blue) > 60) n++;
                }
            return n;
        }
        var near = Changed(cx, cy);
        var far = Changed(cx - 200, cy + 700);
        output.WriteLine($"changed samples: {near} around the press, {far} in the same annulus far below");
        Assert.True(near > 300, $"no ring drawn around the press ({near} samples changed)");
        Assert.True(far < 20, $"the far annulus changed too ({far}): the comparison is not about the ring");
    }

    /// <summary>The whole X screen as a bitmap.</summary>
    private static SKBitmap Shot(string folder, string name)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name + ".png");
        var r = Tool("sh", "-c", $"xwd -root -silent | /usr/bin/convert xwd:- '{path}'");
        Assert.True(r.Exit == 0, "screen capture failed: " + r.Err);
        return SKBitmap.Decode(path) ?? throw new InvalidOperationException("unreadable capture " + path);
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
