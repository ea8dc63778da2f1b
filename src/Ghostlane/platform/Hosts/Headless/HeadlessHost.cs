using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Runs the game loop without a window, GPU or audio device: a fake clock as fast as the machine allows, scripted input, a data folder of its own.</summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool m_OwnsDataRoot;
    private double m_WallSeconds;

    public HeadlessHost(HeadlessOptions? options = null)
    {
        Options = options ?? new HeadlessOptions();
        Runtime = new GameRuntime(Options.Seed);
        Runtime.Display.Resize(Options.Width, Options.Height);
        Runtime.Display.SafeAreaOverride = Options.SafeArea;
        Runtime.Device.Id = Options.DeviceId;
        Runtime.Device.SystemLanguage = Options.SystemLanguage;
        Runtime.Scenes.MinLoadFrames = Math.Max(1, Options.SceneLoadFrames);
        Runtime.Scenes.ParseInBackground = false;
        Runtime.RethrowHookErrors = Options.RethrowHookErrors;
        Runtime.Logs.EchoLevel = null;
        var start = Options.StartTime;
        Runtime.Clock.SetNow(() => start.AddSeconds(m_WallSeconds));
        if (Options.Folders != null)
        {
            DataRoot = Options.Folders.Persistent;
            Directory.CreateDirectory(DataRoot);
            RuntimeStorage.Attach(Runtime, Options.Folders);
            Runtime.Device.Id = DeviceIdentity.GetOrCreate(Options.Folders.Persistent);
            Runtime.Flushing += () => RuntimeStorage.Current.Prefs.Flush();
            return;
        }
        if (Options.DataRoot == null)
        {
            DataRoot = Path.Combine(Path.GetTempPath(), "ghostlane-test-" + Guid.NewGuid().ToString("N"));
            m_OwnsDataRoot = true;
        }
        else DataRoot = Options.DataRoot;
        Directory.CreateDirectory(DataRoot);
        RuntimeStorage.Attach(Runtime, StorageFolders.UnderRoot(DataRoot));
        Runtime.Flushing += () => RuntimeStorage.Current.Prefs.Flush();
    }

    public HeadlessOptions Options { get; }

    /// <summary>A termination signal makes the next frame the last (it quits and flushes like the game's own quit).</summary>
    public ShutdownSignals? Signals { get; set; }

    public GameRuntime Runtime { get; }

    /// <summary>This host's own folder for preferences, persistent and temporary files.</summary>
    public string DataRoot { get; }

    /// <summary>The length of the next frame: the fixed value, or vertical-sync count / 60.</summary>
    public double FrameTime => Options.FrameTime ?? Runtime.Clock.VSyncCount / 60.0;

    public long FrameCount => Runtime.Clock.FrameCount;

    public void Frame()
    {
        GameRuntime.Current = Runtime;
        if (Signals is { Received: true }) Runtime.Device.QuitFromHost();
        var dt = FrameTime;
        m_WallSeconds += dt;
        Runtime.RunFrame(dt);
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n && !Runtime.QuitRequested; i++) Frame();
    }

    /// <summary>Runs frames until this much fake real time has passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Runtime.Clock.RealTime + seconds - 1e-9;
        while (Runtime.Clock.RealTime < end && !Runtime.QuitRequested) Frame();
    }

    /// <summary>Runs frames until the condition holds (true) or the fake time runs out (false).</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        GameRuntime.Current = Runtime;
        var end = Runtime.Clock.RealTime + timeoutSeconds;
        while (!condition())
        {
            if (Runtime.Clock.RealTime >= end || Runtime.QuitRequested) return false;
            Frame();
        }
        return true;
    }

    public void Down(int finger, float x, float y) => Runtime.Input.PointerDown(finger, new Vector2(x, y));
    public void Move(int finger, float x, float y) => Runtime.Input.PointerMove(finger, new Vector2(x, y));
    public void Up(int finger, float x, float y) => Runtime.Input.PointerUp(finger, new Vector2(x, y));
    public void Back() => Runtime.Input.PressBack();

    /// <summary>The app goes to the background (true) or returns; held fingers are canceled on leaving.</summary>
    public void Pause(bool paused) => Runtime.NotifyAppPause(paused);

    public void Focus(bool focused) => Runtime.NotifyAppFocus(focused);

    /// <summary>The keyboard lever (finger 100) at a value 0..1.</summary>
    public void Lever(float value) => Runtime.Input.SetLever(InputState.KeyLeverFinger, value);

    public void Dispose()
    {
        if (GameRuntime.Current == Runtime) GameRuntime.Current = null;
        // A recorder finishes its file's header.
        Runtime.Audio.Sink?.Dispose();
        Runtime.Audio.Sink = null;
        // The physics world holds unmanaged buffers.
        (Runtime.Physics as IDisposable)?.Dispose();
        if (m_OwnsDataRoot)
        {
            try { Directory.Delete(DataRoot, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
