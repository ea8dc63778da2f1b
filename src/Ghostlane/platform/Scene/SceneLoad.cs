namespace Ghostlane.Platform;

/// <summary>A background scene load: progress rises below 0.9, holds at exactly 0.9 while activation is held, then 1 and done once activated.</summary>
public sealed class SceneLoad : IAwaitable
{
    private bool m_AllowActivation;

    internal SceneLoad(string name, bool holdActivation, SceneLoadMode mode, long requestFrame)
    {
        Name = name;
        Mode = mode;
        m_AllowActivation = !holdActivation;
        AllowFrame = holdActivation ? long.MaxValue : requestFrame;
    }

    public string Name { get; }

    public SceneLoadMode Mode { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when the scene could not be read; the load is then done with no scene.</summary>
    public bool Failed { get; internal set; }

    /// <summary>The activated scene once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Set to let a held load activate; it does so in a later frame.</summary>
    public bool AllowActivation
    {
        get => m_AllowActivation;
        set
        {
            if (!value || m_AllowActivation) { m_AllowActivation = value; return; }
            m_AllowActivation = true;
            AllowFrame = GameRuntime.Current?.Clock.FrameCount ?? 0;
        }
    }

    internal long AllowFrame { get; private set; }
    internal int FramesLoading { get; set; }
    internal Task<SceneBuilder?>? Parse { get; set; }
}
