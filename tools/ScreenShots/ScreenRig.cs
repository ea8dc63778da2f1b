using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.UI;

namespace Ghostlane.Tools.ScreenShots;

/// <summary>A canvas, a screen manager and the asked-for screens built from their layout files, with a bare game controller: enough to open any screen by name.</summary>
public sealed class ScreenRig
{
    public static readonly Dictionary<string, Type> Controllers = new()
    {
        [ScreenNames.PopupConfirm] = typeof(PopupConfirm),
        [ScreenNames.PopupPause] = typeof(PopupPause),
        [ScreenNames.PopupResult] = typeof(PopupResult),
        [ScreenNames.PopupNickname] = typeof(PopupNickname),
        [ScreenNames.PopupLanguage] = typeof(PopupLanguage),
        [ScreenNames.PopupTutorial] = typeof(PopupTutorial),
        [ScreenNames.PopupDailyReward] = typeof(PopupDailyReward),
        [ScreenNames.PopupMissionComplete] = typeof(PopupMissionComplete),
        [ScreenNames.PopupRanking] = typeof(PopupRanking),
        [ScreenNames.SceneCar] = typeof(SceneCar),
        [ScreenNames.SceneChallenge] = typeof(SceneChallenge),
        [ScreenNames.SceneOption] = typeof(SceneOption),
    };

    public readonly SceneObject Canvas;
    public readonly CanvasScaler Scaler;
    public readonly SPManager Manager;
    public readonly GameMain Main;
    public readonly Dictionary<string, SPController> Screens = new();

    public ScreenRig(IEnumerable<string> names, float match = 0f)
    {
        ScreenLayouts.Register();
        // A camera behind everything clears the whole window, as the course behind the screens does in the game.
        var backdrop = new SceneObject("Backdrop").AddComponent<Camera>();
        backdrop.Depth = -100;
        backdrop.BackgroundColor = new Color(0.05f, 0.08f, 0.11f);
        Main = new SceneObject("GameMain").AddComponent<GameMain>();
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>();
        Scaler = Canvas.AddComponent<CanvasScaler>();
        Scaler.Match = match;
        Main.m_CanvasScaler.Add(Scaler);
        new SceneObject("Events").AddComponent<UiEvents>();
        Manager = new SceneObject("Screens").AddComponent<SPManager>();
        Main.Screens = Manager;
        // As in the game: a language change redraws every open screen.
        Main.LanguageChanged += _ => Manager.RefreshTexts();
        foreach (var name in names) Add(name);
    }

    public SPController Add(string name)
    {
        var root = UiLayoutLoader.Load(name, Canvas.Transform) ?? throw new InvalidOperationException("no layout for " + name);
        var c = (SPController)root.AddComponent(Controllers[name]);
        c.SceneName = name;
        c.OnLayout();
        root.SetActive(false);
        Manager.Scenes.Add(c);
        Screens[name] = c;
        return c;
    }

    public T Get<T>() where T : SPController => (T)Screens.Values.First(s => s is T);
}
