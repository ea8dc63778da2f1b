namespace Ghostlane.Platform;

/// <summary>The scenes of one runtime: the kept scene (survivors), the main scene, course scenes beside it, and the load queue.</summary>
public sealed class SceneManager
{
    private readonly GameRuntime m_Runtime;
    private readonly List<Scene> m_Beside = new();
    private readonly List<SceneLoad> m_Queue = new();
    private readonly Dictionary<string, SceneBuilder> m_Registered = new(StringComparer.Ordinal);

    internal SceneManager(GameRuntime runtime, string startScene)
    {
        m_Runtime = runtime;
        Kept = new Scene(runtime, "KeepAcrossLoads") { IsActivated = true };
        Main = new Scene(runtime, startScene) { IsActivated = true };
    }

    /// <summary>Objects kept across loads live here.</summary>
    public Scene Kept { get; }

    /// <summary>The main scene ("lobby" once the title has loaded it).</summary>
    public Scene Main { get; private set; }

    /// <summary>The course scenes beside the main scene (at most one once activations settle).</summary>
    public IReadOnlyList<Scene> Beside => m_Beside;

    /// <summary>The newest activated scene; objects made without a parent go there.</summary>
    public Scene ActiveScene => m_Beside.Count > 0 ? m_Beside[^1] : Main;

    /// <summary>Every loaded scene, kept first.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return Kept;
            yield return Main;
            foreach (var s in m_Beside) yield return s;
        }
    }

    /// <summary>Reads a scene by name when no builder is registered; the scene-file loader sets it. Runs on a worker thread when <see cref="ParseInBackground"/>.</summary>
    public Func<string, SceneBuilder?>? Source { get; set; }

    /// <summary>The folder with scenes/ and templates/ for this runtime.</summary>
    public string DataFolder { get; set; } = SceneFile.DataFolder;

    private readonly Dictionary<string, SceneObject?> m_Templates = new(StringComparer.Ordinal);

    /// <summary>A template by name from templates/, read once per runtime; none (with a log line) when missing or broken.</summary>
    public SceneObject? Template(string name)
    {
        if (m_Templates.TryGetValue(name, out var t)) return t;
        try { t = SceneFile.LoadTemplate(name, DataFolder); }
        catch (SceneFileException e)
        {
            m_Runtime.Logs.Write(LogLevel.Error, e.Message);
            t = null;
        }
        m_Templates[name] = t;
        return t;
    }

    /// <summary>Fewest frames a load spends below 0.9, so gauges and holds are exercised.</summary>
    public int MinLoadFrames { get; set; } = 2;

    /// <summary>Parse files on a worker thread (window) or at the request (headless, deterministic).</summary>
    public bool ParseInBackground { get; set; }

    public IReadOnlyList<SceneLoad> Queue => m_Queue;

    /// <summary>Registers a scene made by code (tool and test scenes); it wins over a file of the same name.</summary>
    public void Register(string name, SceneBuilder builder) => m_Registered[name] = builder;

    public SceneLoad LoadAsync(string name, bool holdActivation, SceneLoadMode mode = SceneLoadMode.Beside)
    {
        var load = new SceneLoad(name, holdActivation, mode, m_Runtime.Clock.FrameCount);
        if (m_Registered.TryGetValue(name, out var b)) load.Parse = Task.FromResult<SceneBuilder?>(b);
        else
        {
            var folder = DataFolder;
            var source = Source ?? (n => SceneFile.TryLoadBuilder(n, folder));
            Func<SceneBuilder?> parse = () => source?.Invoke(name);
            if (ParseInBackground) load.Parse = Task.Run(parse);
            else
            {
                try { load.Parse = Task.FromResult(parse()); }
                catch (Exception e) { load.Parse = Task.FromException<SceneBuilder?>(e); }
            }
        }
        m_Queue.Add(load);
        return load;
    }

    /// <summary>Advances the head of the queue; later loads wait behind it, so activations keep request order.</summary>
    internal void Advance()
    {
        var frame = m_Runtime.Clock.FrameCount;
        while (m_Queue.Count > 0)
        {
            var head = m_Queue[0];
            head.FramesLoading++;
            var ready = head.Parse!.IsCompleted && head.FramesLoading >= MinLoadFrames;
            if (!ready)
            {
                head.Progress = Math.Max(head.Progress, Math.Min(0.89f, 0.9f * head.FramesLoading / (MinLoadFrames + 1)));
                return;
            }
            var builder = head.Parse.IsCompletedSuccessfully ? head.Parse.Result : null;
            if (builder == null)
            {
                var why = head.Parse.Exception?.GetBaseException().Message ?? "no such scene";
                m_Runtime.Logs.Write(LogLevel.Error, $"scene '{head.Name}' could not be loaded: {why}");
                head.Failed = true;
                head.Progress = 1;
                head.IsDone = true;
                m_Queue.RemoveAt(0);
                continue;
            }
            head.Progress = 0.9f;
            if (!head.AllowActivation || frame <= head.AllowFrame) return;
            Activate(head, builder);
            m_Queue.RemoveAt(0);
            // One activation per frame: whoever waited on it sees its scene for at least a frame.
            return;
        }
    }

    private void Activate(SceneLoad load, SceneBuilder builder)
    {
        var scene = new Scene(m_Runtime, load.Name);
        try { builder(scene); }
        catch (Exception e)
        {
            m_Runtime.Logs.Write(LogLevel.Error, $"scene '{load.Name}' could not be built: {e.Message}");
            load.Failed = true;
            load.Progress = 1;
            load.IsDone = true;
            return;
        }
        foreach (var old in m_Beside.ToArray()) m_Runtime.UnloadScene(old);
        m_Beside.Clear();
        if (load.Mode == SceneLoadMode.Replace)
        {
            m_Runtime.UnloadScene(Main);
            Main = scene;
        }
        else m_Beside.Add(scene);
        m_Runtime.ActivateScene(scene);
        load.Scene = scene;
        load.Progress = 1;
        load.IsDone = true;
    }

    /// <summary>Moves a root object into the kept scene; a child marks its root.</summary>
    internal void Keep(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.m_Scene == null || root.m_Scene == Kept) return;
        root.m_Scene.RemoveRoot(root);
        root.m_Scene = Kept;
        Kept.AddRoot(root);
    }
}
