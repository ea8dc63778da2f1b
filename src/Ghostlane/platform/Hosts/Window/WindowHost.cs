using System.Diagnostics;
using Raylib_cs;

namespace Ghostlane.Platform;

/// <summary>Runs the game loop in a resizable Raylib window: portrait 9:16 at 90 % of the monitor height (at most 720 × 1280), F11 full screen, Escape as the back key, minimise or focus loss as app pause.</summary>
public sealed class WindowHost : IDisposable
{
    private readonly WindowOptions m_Options;
    private readonly DesktopInput m_Input = new();
    private RaylibRenderer? m_Renderer;
    private bool m_Paused;
    private bool m_Focused = true;
    private readonly FramePacer m_Pacer = new();
    private int m_AppliedCap = -1;
    private bool m_AppliedSync = true;
    private int m_RefreshHz;
    private int m_RefreshAsked;
    private int m_AppliedDesktop;
    private InputEventLog? m_EventLog;

    public WindowHost(WindowOptions? options = null)
    {
        m_Options = options ?? new WindowOptions();
        Runtime = new GameRuntime(m_Options.Seed);
        Runtime.Scenes.ParseInBackground = true;
        Runtime.Clock.SetStartRealTime(Math.Max(1e-6, (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds));
        Folders = StorageFolders.ForDesktop();
        RuntimeStorage.Attach(Runtime, Folders);
        Runtime.Flushing += () => RuntimeStorage.Current.Prefs.Flush();
        try { Runtime.Device.Id = DeviceIdentity.GetOrCreate(Folders.Persistent); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warn("device id not stored: " + e.Message); }
        Runtime.Device.SystemLanguage = SystemLocale.FromEnvironment();
        Runtime.Device.UrlHandler = OpenWithDesktop;
        Runtime.Device.ShareHandler = DesktopShare.Share;
        Runtime.Device.ScreenReader = DesktopShare.ReadScreen;
    }

    public GameRuntime Runtime { get; }

    /// <summary>A termination signal ends the loop after the frame, like the window's close button.</summary>
    public ShutdownSignals? Signals { get; set; }

    /// <summary>Preferences, persistent and temporary folders of the desktop.</summary>
    public StorageFolders Folders { get; }

    /// <summary>The OpenGL renderer's name, as the driver gives it.</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>Samples per pixel of the window's framebuffer: 0 without multisampling.</summary>
    public int Samples { get; private set; }

    /// <summary>Frames drawn and real seconds spent in the loop, for the frame-rate figure.</summary>
    public long FramesDrawn { get; private set; }
    public double LoopSeconds { get; private set; }

    /// <summary>Opens the window and the audio device (the game runs on silently without one).</summary>
    public void Open()
    {
        // The window library carries on after a failed start and crashes later, so a missing display is refused first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display: set DISPLAY (or run under xvfb-run), or start with --headless");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (OperatingSystem.IsLinux() && display != null && System.Text.RegularExpressions.Regex.Match(display, @"^:(\d+)(\.\d+)?$") is { Success: true } local
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && !File.Exists("/tmp/.X11-unix/X" + local.Groups[1].Value))
            throw new InvalidOperationException($"no X server on display {display}, or start with --headless");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until it has its size and a cleared frame: a mapped window shows white (and a black patch of its first size) until drawn.
        const ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(360, 640, m_Options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        // The multisample hint only works before a window opens, and only the open window names its renderer:
        // a software rasteriser pays for every sample on the processor, so it keeps the plain framebuffer.
        RendererName = GlInfo.RendererName();
        var software = GlInfo.IsSoftware(RendererName);
        if (m_Options.Multisample ?? (!software && RenderSettings.For(Runtime).Multisample))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(360, 640, m_Options.Title);
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (no display?)");
        }
        Samples = GlInfo.FramebufferSamples();
        Runtime.Logs.Write(LogLevel.Info, $"renderer {RendererName}{(software ? " (software)" : "")}: " + (Samples > 1 ? $"{Samples}x multisampling" : "no multisampling"));
        Raylib.SetExitKey(KeyboardKey.Null);
        var monitor = Raylib.GetCurrentMonitor();
        var mh = Raylib.GetMonitorHeight(monitor);
        var h = Math.Min(1280, Math.Max(320, (int)(mh * 0.9)));
        var w = h * 9 / 16;
        if (w > 720) { w = 720; h = 1280; }
        Raylib.SetWindowSize(w, h);
        var mw = Raylib.GetMonitorWidth(monitor);
        if (mw > 0 && mh > 0) Raylib.SetWindowPosition(Math.Max(0, (mw - w) / 2), Math.Max(0, (mh - h) / 2));
        // The new size arrives with the window system's reply; the first frame should already see it.
        var dpi = Raylib.GetWindowScaleDPI();
        int rw = (int)MathF.Round(w * MathF.Max(1, dpi.X)), rh = (int)MathF.Round(h * MathF.Max(1, dpi.Y));
        for (var i = 0; i < 50 && (Raylib.GetRenderWidth() != rw || Raylib.GetRenderHeight() != rh); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        ClearFrames();
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ClearFrames();
        Runtime.Display.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        AlsaErrorOutput.Silence();
        // The window library's own warning would repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var audio = RaylibAudioDevice.Open();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Runtime.Audio.Sink = audio;
        Runtime.Audio.DeviceReady = audio != null;
        // Sounds made by code are kept as files, so later starts only read them.
        if (audio != null) ClipCache.Folder ??= Path.Combine(Folders.Temporary, "sounds");
        if (!Runtime.Audio.DeviceReady) Log.Warn("no audio device: the game runs silently");

        if (m_Options.InputLogPath != null) m_EventLog = new InputEventLog(m_Options.InputLogPath);
        m_Renderer = new RaylibRenderer { ForcedVertexLit = m_Options.VertexShading };
        Runtime.Logs.Write(LogLevel.Info, "surfaces shaded " + (m_Renderer.VertexLit ? "per vertex" : "per pixel"));
        Runtime.Renderer = m_Renderer;
        Runtime.Device.HapticHandler = Rumble;
    }

    /// <summary>The colour the window shows before the game draws its first frame: the renderer's own empty-screen colour.</summary>
    public static readonly Color StartColor = new(12 / 255f, 14 / 255f, 22 / 255f);

    // Both buffers, so neither the first swap nor the next shows undefined contents.
    private static void ClearFrames()
    {
        var c = new Raylib_cs.Color((byte)(StartColor.R * 255 + 0.5f), (byte)(StartColor.G * 255 + 0.5f), (byte)(StartColor.B * 255 + 0.5f), (byte)255);
        for (var i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(c);
            Raylib.EndDrawing();
        }
    }

    /// <summary>Runs frames until the window closes, the game quits, or the time limit passes.</summary>
    public void Run()
    {
        if (m_Renderer == null) Open();
        Runtime.Logs.Write(LogLevel.Info, "game loop running");
        var sw = Stopwatch.StartNew();
        var last = sw.Elapsed.TotalSeconds;
        while (true)
        {
            if (Raylib.WindowShouldClose() || Signals is { Received: true }) Runtime.Device.QuitFromHost();
            if (Runtime.QuitRequested) break;
            if (m_Options.Seconds is { } limit && sw.Elapsed.TotalSeconds >= limit) break;

            ApplyDesktop();
            ApplyVSync(sw.Elapsed.TotalSeconds - last);
            ApplyMultisample();
            Runtime.Display.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            NoticePauseAndFocus();
            m_Input.Poll(Runtime.Input, Runtime.Display.Width, Runtime.Display.Height);
            if (m_Input.FullScreenPressed) Raylib.ToggleBorderlessWindowed();

            var now = sw.Elapsed.TotalSeconds;
            var dt = now - last;
            last = now;
            GameRuntime.Current = Runtime;
            Runtime.RunFrame(dt);
            m_EventLog?.Frame(Runtime);
            Raylib.EndDrawing();
            if (++FramesDrawn == 1)
                Runtime.Logs.Write(LogLevel.Info, $"first frame {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000} s after the start");
            if (m_Options.FrameRateLog) LogFrameRate(sw.Elapsed.TotalSeconds);
        }
        LoopSeconds = sw.Elapsed.TotalSeconds;
        GameRuntime.Current = Runtime;
        RuntimeStorage.Current.Prefs.Flush();
        if (m_Options.ScreenshotPath != null) SaveScreenshot(m_Options.ScreenshotPath);
    }

    private double m_RateStart = -1;
    private long m_RateFrames;
    private TimeSpan m_RateCpu;
    private double m_RateMainCpu;
    private long m_RateAllocated;
    private int m_RateCollections;

    private void LogFrameRate(double now)
    {
        if (m_RateStart < 0 || now - m_RateStart >= 5)
        {
            var cpu = Process.GetCurrentProcess().TotalProcessorTime;
            var main = ThreadClock.CpuMilliseconds();
            var allocated = GC.GetAllocatedBytesForCurrentThread();
            var collections = GC.CollectionCount(0);
            if (m_RateStart >= 0)
            {
                var span = now - m_RateStart;
                var frames = FramesDrawn - m_RateFrames;
                var perFrame = Math.Max(1, frames);
                // The main thread's share apart: it submits every draw, the rasteriser's threads do the rest.
                Runtime.Logs.Write(LogLevel.Info, string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"frame rate: {frames} frames in {span:0.00} s = {frames / span:0.0} fps, {(cpu - m_RateCpu).TotalSeconds / span:0.00} cores, vsync count {Runtime.Clock.VSyncCount}; {(double.IsNaN(main) ? "" : $"main thread {(main - m_RateMainCpu) / perFrame:0.00} ms a frame, ")}{(allocated - m_RateAllocated) / 1024.0 / perFrame:0.0} KB allocated a frame, {collections - m_RateCollections} collections"));
            }
            m_RateStart = now;
            m_RateFrames = FramesDrawn;
            m_RateCpu = cpu;
            m_RateMainCpu = main;
            m_RateAllocated = allocated;
            m_RateCollections = collections;
        }
    }

    /// <summary>Draws one more frame and writes it as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        GameRuntime.Current = Runtime;
        Runtime.RunFrame(1 / 60.0);
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!ok) Log.Error("screenshot not written: " + path);
    }

    // The quality rule can drop the samples of a multisampled window while it runs.
    private void ApplyMultisample()
    {
        if (Samples <= 1) return;
        var on = m_Options.Multisample ?? RenderSettings.For(Runtime).Multisample;
        if (on == m_MultisampleOn) return;
        m_MultisampleOn = on;
        GlInfo.SetMultisample(on);
    }

    private bool? m_MultisampleOn;

    // Count 1: every refresh, count 2: half the refresh rate. Where the display does not synchronise (vsync turned off in
    // the options, or a virtual screen that ignores it) the same rate is a cap, so the loop idles instead of spinning.
    private void ApplyVSync(double lastInterval)
    {
        var sync = Runtime.Desktop.VSync;
        if (sync != m_AppliedSync)
        {
            m_AppliedSync = sync;
            if (sync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        var v = Runtime.Clock.VSyncCount;
        // Asking for the monitor is a round trip to the display server: once a second is enough.
        if (m_RefreshAsked-- <= 0)
        {
            m_RefreshAsked = 60;
            m_RefreshHz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        }
        var hz = m_RefreshHz > 0 ? m_RefreshHz : 60;
        var cap = sync ? m_Pacer.Next(v, hz, lastInterval) : v == 2 ? Math.Max(15, hz / 2) : hz;
        if (cap == m_AppliedCap) return;
        if (sync && cap > 0 && m_AppliedCap == 0 && m_Pacer.Unsynchronised)
            Runtime.Logs.Write(LogLevel.Info, $"the display does not synchronise: frames capped at {cap} per second");
        m_AppliedCap = cap;
        Raylib.SetTargetFPS(cap);
    }

    /// <summary>The options' full screen choice, applied when it changes (F11 still toggles in between).</summary>
    private void ApplyDesktop()
    {
        var d = Runtime.Desktop;
        m_Input.Desktop = d;
        if (d.Version == m_AppliedDesktop) return;
        m_AppliedDesktop = d.Version;
        if (d.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
    }

    private void NoticePauseAndFocus()
    {
        var focused = Raylib.IsWindowFocused();
        var paused = Raylib.IsWindowMinimized() || !focused;
        if (focused != m_Focused)
        {
            m_Focused = focused;
            m_EventLog?.Notice("focus", focused);
            Runtime.NotifyAppFocus(focused);
        }
        if (paused != m_Paused)
        {
            m_Paused = paused;
            if (paused) m_Input.Release();
            Log.Info(paused ? "app paused (window minimised or unfocused)" : "app resumed");
            m_EventLog?.Notice("pause", paused);
            Runtime.NotifyAppPause(paused);
        }
    }

    private static void Rumble(int kind)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        var (strength, seconds) = kind switch { 0 => (0.3f, 0.08f), 1 => (0.6f, 0.15f), _ => (1f, 0.3f) };
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
    }

    private static void OpenWithDesktop(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warn("not opened (only http and https links are): " + url);
            return;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warn("no URL opener: " + e.Message);
        }
    }

    public void Dispose()
    {
        m_EventLog?.Dispose();
        m_EventLog = null;
        if (m_Renderer == null) return;
        m_Renderer.Dispose();
        m_Renderer = null;
        Runtime.Audio.Sink?.Dispose();
        Runtime.Audio.Sink = null;
        (Runtime.Physics as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        if (GameRuntime.Current == Runtime) GameRuntime.Current = null;
    }
}
