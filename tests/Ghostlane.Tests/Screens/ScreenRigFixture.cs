using Ghostlane.Platform;
using Ghostlane.Tools.ScreenShots;
using Ghostlane.UI;

namespace Ghostlane.Tests.Screens;

/// <summary>A headless game with the real screens built from their layout files, a stand-in lobby, and the sample player.</summary>
internal sealed class ScreenRigFixture : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly ScreenRig Rig;
    public readonly SPController Lobby;

    public ScreenRigFixture(params string[] screens) : this(null, screens) { }

    /// <summary><paramref name="beforeScreens"/> runs on the host before the screens are built (a course loaded beside, say).</summary>
    public ScreenRigFixture(Action<HeadlessHost>? beforeScreens, params string[] screens)
    {
        Host = new HeadlessHost(new HeadlessOptions { FrameTime = 1 / 60.0 });
        beforeScreens?.Invoke(Host);
        Rig = new ScreenRig(screens.Length == 0 ? ScreenRig.Controllers.Keys : screens);
        var lobby = new SceneObject("SceneLobby");
        lobby.Transform.SetParent(Rig.Canvas.Transform);
        Lobby = lobby.AddComponent<SPController>();
        Lobby.SceneName = ScreenNames.SceneLobby;
        lobby.SetActive(false);
        Rig.Manager.Scenes.Add(Lobby);
        Host.Frame();
        SampleStates.Player(Rig.Main);
    }

    public SPManager Manager => Rig.Manager;

    public T Screen<T>() where T : SPController => Rig.Get<T>();

    public void Click(Button? b)
    {
        Assert.NotNull(b);
        Assert.True(b!.IsActiveAndEnabled, b.Name + " is not shown");
        b.OnSubmit();
        Host.Frame();
    }

    public Button Button(SPController screen, string path) => screen.Part<Button>(path) ?? throw new Xunit.Sdk.XunitException("no button " + path);

    public void Back()
    {
        Host.Back();
        Host.Frame();
    }

    public void Dispose() => Host.Dispose();
}
