/*
 * Checks what GameMain draws over a race: the car's name tag, the focus marker after a rail
 * departure, and the canvas scaling. Setup builds just enough scene for one controller and one car
 * at z 10 in front of the camera, and leaves it in Ready. The tests then change the car, a popup
 * or the state, run one frame so that GameMain places things again, and compare the result with
 * the camera's own WorldToScreen. Each test disposes its Setup, which ends the host.
 */
using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Race;

public class GameMainHudTests
{
    private sealed class Setup : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly GameMain Main;
        public readonly RecordingScreens Screens;
        public readonly Car Car;
        public readonly SceneObject Tag;
        public readonly FakeNameTag TagFlag;
        public readonly Camera Camera;

        public Setup()
        {
            var scene = new SceneObject("Gameplay").AddComponent<RecordingRaceScene>();
            Screens = new SceneObject("SPManager").AddComponent<RecordingScreens>();
            var camObject = new SceneObject("RaceCamera");
            Camera = camObject.AddComponent<Camera>();
            scene.m_Camera = Camera;
            var carObject = new SceneObject("Car");
            // The object stays off until the Car component is disabled, so switching it on does
            // not start the car's update.
            carObject.SetActive(false);
            Car = carObject.AddComponent<Car>();
            // The car's own update needs a track; these tests only read its pose.
            Car.Enabled = false;
            carObject.SetActive(true);
            carObject.Transform.Position = new Vector3(0, 0, 10);
            Tag = new SceneObject("Tag");
            TagFlag = Tag.AddComponent<FakeNameTag>();
            Car.m_Hud = Tag;
            Main = new SceneObject("GameMain").AddComponent<GameMain>();
            Main.m_Car = Car;
            Main.m_HudHeight = 1.5f;
            // The controller's first frame moves it on to the lobby, so Ready has to be set after
            // that frame or it would be replaced.
            Host.Frame();
            Main.SetGameState(GameState.Ready);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData("shown", true)]
    [InlineData("behind", false)]
    [InlineData("lobby", false)]
    [InlineData("PopupPause", false)]
    [InlineData("PopupConfirm", false)]
    [InlineData("PopupResult", false)]
    [InlineData("right", false)]
    [InlineData("above", false)]
    [InlineData("left", true)] // only the right and top edges hide a tag
    [InlineData("flag", false)]
    public void TheNameTagIsPlacedAboveAndBehindTheCarAndShownOnlyWhenItShould(string situation, bool shown)
    {
        using var s = new Setup();
        // "shown" has no case: the scene stays as Setup left it, and each other row changes one
        // thing from there.
        switch (situation)
        {
            case "behind": s.Car.Transform.Position = new Vector3(0, 0, -10); break;
            case "lobby": s.Main.SetGameState(GameState.Lobby); break;
            case "PopupPause" or "PopupConfirm" or "PopupResult": s.Screens.m_Open.Add(situation); break;
            case "right": s.Car.Transform.Position = new Vector3(40, 0, 10); break;
            case "above": s.Car.Transform.Position = new Vector3(0, 40, 10); break;
            case "left": s.Car.Transform.Position = new Vector3(-40, 0, 10); break;
            case "flag": s.TagFlag.m_Visible = false; break;
        }
        s.Host.Frame();
        Assert.Equal(shown, s.Tag.ActiveSelf);
        if (!shown) return;
        // The tag's point is m_HudHeight above the car and 2 units back along z: a car at (0, 0,
        // 10) gives (0, 1.5, 8).
        var expected = s.Camera.WorldToScreen(s.Car.Transform.Position + new Vector3(0, 1.5f, -2));
        Assert.Equal(expected.X, s.Tag.Transform.Position.X, 2);
        Assert.Equal(expected.Y, s.Tag.Transform.Position.Y, 2);
    }

    [Fact]
    public void AfterARailDepartureTheFocusMarkerFollowsThePointBehindTheCarClampedAroundTheScreen()
    {
        using var s = new Setup();
        var focus = new SceneObject("Focus");
        s.Main.m_Focus = focus;
        s.Main.SetGameState(GameState.Play);
        s.Main.SetGameState(GameState.Result);
        // Type 2 is a rail departure and 0 a clear; the marker moves only for the first.
        s.Main.m_GameResultType = 2;
        s.Car.m_State = Car.State.Brakeaway;
        s.Car.Transform.Position = new Vector3(500, 0, 10);
        s.Host.Frame();
        // A car at x 500 projects far beyond the right edge, so the marker stops at 820 instead of
        // following it.
        Assert.Equal(720 + 100, focus.Transform.Position.X, 2);
        s.Car.Transform.Position = new Vector3(0, 0, 10);
        s.Host.Frame();
        // The marker uses the point 2 units behind the car, 10 − 2 = 8, without the height that
        // the tag adds.
        var expected = s.Camera.WorldToScreen(new Vector3(0, 0, 8));
        Assert.Equal(expected.X, focus.Transform.Position.X, 2);
        Assert.Equal(expected.Y, focus.Transform.Position.Y, 2);

        // A clear does not move it.
        s.Main.m_GameResultType = 0;
        s.Car.Transform.Position = new Vector3(-500, 0, 10);
        s.Host.Frame();
        Assert.Equal(expected.X, focus.Transform.Position.X, 2);
    }

    [Fact]
    public void AResizeRepeatsTheScreenSetUp()
    {
        using var s = new Setup();
        var scaler = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        s.Main.m_CanvasScaler.Add(scaler);
        // No frame runs after this, so the new size has to reach GameMain within the Resize call.
        s.Host.Runtime.Display.Resize(1000, 1000);
        Assert.Equal((1000, 1000), (GameMain.m_Width, GameMain.m_Height));
        // r = 1000 · 720 div 1000 = 720 → (1105 − 720) / (1280 − 720)
        Assert.Equal(385f / 560f, scaler.Match, 5);
    }
}
