using Ghostlane.Platform;
using Ghostlane.Services;

namespace Ghostlane.UI;

/// <summary>The first scene: it fits its layout to the screen's shape and loads the main scene "lobby" in the background, letting it in once it is ready.</summary>
public class Title : Behaviour
{
    public CanvasScaler? m_CanvasScaler;
    public AlphaGroup? m_Black;

    /// <summary>The load of the main scene, once started.</summary>
    public SceneLoad? m_Load;

    /// <summary>The title scene of a window run: its layout on a canvas of its own, and the main scene registered for it to load.</summary>
    public static Title Build(GameRuntime runtime, GameOptions options)
    {
        GameRuntime.Current = runtime;
        ScreenLayouts.Register();
        MainScene.Register(runtime, options);
        var canvas = new SceneObject("TitleCanvas");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UiRect>();
        var layout = UiLayoutLoader.Load("Title", canvas.Transform);
        var title = canvas.AddComponent<Title>();
        title.m_CanvasScaler = scaler;
        title.m_Black = layout?.Transform.Find("Black")?.SceneObject.GetComponent<AlphaGroup>();
        return title;
    }

    public override void OnFirstFrame()
    {
        if (m_CanvasScaler != null) m_CanvasScaler.Match = FitMatch(Display.Width, Display.Height, m_CanvasScaler.Match);
        StartRoutine(Loading());
    }

    /// <summary>The scaler's match for a screen: with v the height at a width of 720, below 1000 the height counts more.</summary>
    public static float FitMatch(int w, int h, float layoutMatch)
    {
        if (w <= 0) return layoutMatch;
        var v = h * 720 / w;
        return v < 1000 ? 1f - (1000f - v) / (1280f - v) : layoutMatch;
    }

    private IEnumerator<object?> Loading()
    {
        yield return Wait.EndOfFrame;
        m_Load = Scenes.LoadAsync(MainScene.SceneName, holdActivation: true, SceneLoadMode.Replace);
        yield return Wait.EndOfFrame;
        Analytics.Service(Analytics.Login);
        while (m_Load.Progress < 0.9f) yield return null;
        m_Load.AllowActivation = true;
    }
}
