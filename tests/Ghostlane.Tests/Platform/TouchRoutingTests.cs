using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.Race;
using Ghostlane.Tests.TestSupport;

namespace Ghostlane.Tests.Platform;

public class TouchRoutingTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A controller with a car, a lever area over the right third (x 480..720, a plain rectangle), a button inside it at the top and the touch ring.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly HeadlessHost Host = new(new HeadlessOptions { FrameTime = Dt, RethrowHookErrors = true });
        public readonly GameMain Main;
        public readonly Car Car;
        public readonly SceneObject Ring;

        public Rig(GameState state, string cover)
        {
            Main = new SceneObject("GameMain").AddComponent<GameMain>();
            Host.Frame();
            Car = RaceFixture.MakeCar(RaceFixture.MakeTrack(RaceFixture.Circle(60)), null);
            Main.m_Car = Car;

            var hud = new SceneObject("Hud").AddComponent<FixedLeverHud>();
            var area = new SceneObject("ControllerArea");
            area.Transform.Position = new Vector3(600, 640, 0);
            hud.m_Area = area.AddComponent<UiRect>();
            hud.m_Area.SizeDelta = new Vector2(240, 1280);
            // The lever's bottom 400 below the area's centre, 800 of travel: screen y 240 gives 0, 1040 gives 1.
            hud.m_Frame = new SceneObject("ControllerFrame").AddComponent<UiRect>();
            hud.m_Frame.AnchoredPosition = new Vector2(0, -400);
            hud.m_Frame.SizeDelta = new Vector2(100, 800);
            Main.m_LeverHud = hud;

            var button = new SceneObject("PauseButton");
            button.Transform.Position = new Vector3(660, 1200, 0);
            button.AddComponent<UiRect>().SizeDelta = new Vector2(100, 100);
            button.AddComponent<Image>();

            if (cover != "")
            {
                var c = new SceneObject("Cover");
                c.Transform.Position = new Vector3(360, 640, 0);
                c.AddComponent<UiRect>().SizeDelta = new Vector2(720, 1280);
                c.AddComponent<Image>().Color = Color.Black;
                c.AddComponent<AlphaGroup>().BlocksHits = cover == "blocking cover";
            }

            Ring = new SceneObject("Ring");
            Ring.AddComponent<UiRect>().SizeDelta = new Vector2(120, 120);
            Ring.AddComponent<Image>().HitTarget = false;
            Main.m_RoundEffectAlpha = Ring.AddComponent<AlphaGroup>();
            Ring.SetActive(false);
            Main.m_RoundEffect = Ring;

            Main.SetGameState(state);
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    // state, cover, touch x, y, ring shown, lever taken, state after the touch
    [InlineData(GameState.Play, "", 660f, 1200f, true, false, GameState.Play)]       // on the button inside the lever area
    [InlineData(GameState.Play, "", 560f, 640f, false, true, GameState.Play)]        // on the lever area: a plain rectangle is no interface element
    [InlineData(GameState.Play, "", 100f, 640f, false, false, GameState.Play)]       // neither
    [InlineData(GameState.Retry, "", 660f, 1200f, true, false, GameState.Retry)]     // a touch on the interface does not restart
    [InlineData(GameState.Retry, "", 560f, 640f, false, true, GameState.Play)]       // the restarting touch takes the lever too
    [InlineData(GameState.Retry, "", 100f, 640f, false, false, GameState.Play)]      // outside everything: restart only
    [InlineData(GameState.Play, "blocking cover", 560f, 640f, true, false, GameState.Play)]
    [InlineData(GameState.Retry, "blocking cover", 100f, 640f, true, false, GameState.Retry)]
    [InlineData(GameState.Retry, "cover letting hits through", 560f, 640f, false, true, GameState.Play)]
    public void ATouchOnTheInterfaceShowsTheRingAndLeavesLeverAndRestartAlone(GameState state, string cover, float x, float y, bool ring, bool lever, GameState after)
    {
        using var rig = new Rig(state, cover);
        rig.Host.Down(0, x, y);
        rig.Host.Frame();
        Assert.Equal(ring, rig.Ring.ActiveSelf);
        Assert.Equal(ring ? 1f : 0f, rig.Main.m_RoundEffectTimer);
        if (ring) Assert.Equal(new Vector3(x, y, 0), rig.Ring.Transform.Position);
        Assert.Equal(lever ? 0 : -1, rig.Main.m_LeverButton);
        Assert.Equal(after, rig.Main.m_State);

        // Sliding up to the top of the lever frame: only a lever finger moves the lever.
        rig.Host.Move(0, x, 1040f);
        rig.Host.RunFrames(20);
        Assert.Equal(lever ? 1f : 0f, rig.Main.m_LeverPosition, 4);
        Assert.Equal(lever ? 1f : 0f, rig.Car.m_Lever, 4);
    }

    [Fact]
    public void TheKeyLeverIsOutsideEveryHitTargetEvenUnderACover()
    {
        using var rig = new Rig(GameState.Retry, "blocking cover");
        rig.Host.Lever(0.5f);
        rig.Host.RunFrames(20);
        Assert.False(rig.Ring.ActiveSelf);
        Assert.Equal(GameState.Play, rig.Main.m_State);
        Assert.Equal(InputState.KeyLeverFinger, rig.Main.m_LeverButton);
        Assert.Equal(0.5f, rig.Car.m_Lever, 4);
    }

    [Theory]
    [InlineData(600f, 640f, true)]
    [InlineData(481f, 10f, true)]
    [InlineData(470f, 640f, false)]
    public void ContainsTestsAScreenPointAgainstTheLeverArea(float x, float y, bool inside)
    {
        using var rig = new Rig(GameState.Play, "");
        var area = ((FixedLeverHud)rig.Main.m_LeverHud!).m_Area!;
        Assert.Equal(inside, rig.Main.Contains(new Vector3(x, y, 0), area));
    }
}
