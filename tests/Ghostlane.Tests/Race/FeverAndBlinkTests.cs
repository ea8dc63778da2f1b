/*
 * Tests two visual effects: the fever bursts, a fixed pool reused in turn, and the short emission
 * flash on a car's body. The Make helpers build each object inactive, fill in its fields and only
 * then activate it, so activation finds its references in place. Frame times are picked so that a
 * few host frames land on a known moment of the flash.
 */
using System.Numerics;
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Race;

public class FeverAndBlinkTests
{
    private static Fever MakeFever(int bursts)
    {
        var o = new SceneObject("FeverHud");
        o.SetActive(false);
        var fever = o.AddComponent<Fever>();
        fever.m_Fx = Enumerable.Range(0, bursts).Select(i =>
        {
            var fx = new SceneObject("Burst" + i);
            fx.Transform.SetParent(o.Transform, false);
            return fx;
        }).ToArray();
        // The bursts are switched on first so that a test can see activation hide them; otherwise
        // the check would pass with nothing done.
        foreach (var fx in fever.m_Fx) fx.SetActive(true);
        o.SetActive(true);
        return fever;
    }

    [Theory]
    [InlineData(3, 1, new[] { 0 })]
    [InlineData(3, 3, new[] { 0, 1, 2 })]
    [InlineData(3, 5, new[] { 0, 1, 2 })]     // more fevers than bursts: reused in turn
    [InlineData(1, 4, new[] { 0 })]
    public void BurstsAreUsedInTurnAtTheirWorldPositions(int bursts, int fevers, int[] shown)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        // Created before any fever fires, because the test later counts the sounds played.
        new SceneObject("Sound").AddComponent<SoundManager>();
        Fever fever = MakeFever(bursts);
        // Becoming visible hides every burst.
        Assert.All(fever.m_Fx, fx => Assert.False(fx.ActiveSelf));
        Assert.Equal(bursts, fever.m_Position.Length);

        // Each fever gets its own position, (k, 0, 10k), so an anchor reveals which fever wrote
        // it.
        for (int k = 0; k < fevers; k++) fever.UpdateFx(new Vector3(k, 0, 10 * k));

        Assert.Equal(fevers, fever.m_Seq);
        for (int i = 0; i < bursts; i++) Assert.Equal(shown.Contains(i), fever.m_Fx[i].ActiveSelf);
        // The newest fever that used a burst holds its anchor.
        for (int i = 0; i < bursts && i < fevers; i++)
        {
            // Integer division finds the last fever that used burst i. With 3 bursts and 5 fevers,
            // burst 0 gets 0 + 4/3*3 = 3, burst 1 gets 1 + 3/3*3 = 4, and burst 2 gets 2 + 2/3*3 =
            // 2.
            int last = i + (fevers - 1 - i) / bursts * bursts;
            Assert.Equal(new Vector3(last, 0, 10 * last), fever.m_Position[i]);
        }
        // One unlooped sound per fever, including those that reuse a burst.
        Assert.Equal(fevers, host.Runtime.Audio.Plays.Count(p => p.Name == "FeverGold" && !p.Loop && p.Replay));

        fever.ResetFx();
        Assert.All(fever.m_Fx, fx => Assert.False(fx.ActiveSelf));
    }

    private static (Blink Blink, MeshRenderer Shown, MeshRenderer Hidden) MakeBlink(bool withCar = false)
    {
        var car = new SceneObject("Car");
        car.SetActive(false);
        // The Car is added disabled: Blink can find it and tests can call its methods, but its own
        // frame updates stay out of the way.
        if (withCar) car.AddComponent<Car>().Enabled = false;
        var blink = car.AddComponent<Blink>();
        MeshRenderer Body(string name, bool active)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(car.Transform, false);
            var r = o.AddComponent<MeshRenderer>();
            r.SharedMaterials.Add(new Material("paint"));
            r.SharedMaterials.Add(new Material("glass"));
            o.SetActive(active);
            return r;
        }
        MeshRenderer shown = Body("touring", true), hidden = Body("formula", false);
        blink.m_MeshRnderers = [shown, hidden];
        car.SetActive(true);
        return (blink, shown, hidden);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]   // the peak: a quarter of white
    [InlineData(0.125f, 0.1768f)]
    [InlineData(0.0833f, 0.2165f * 0.8f)]
    public void OneSoftFlashOfHalfASecondLightsOnlyActiveBodies(float at, float level)
    {
        // A fifth of the sampled time per frame, so the five frames run after SetState end at that
        // moment.
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = at / 5.0, RethrowHookErrors = true });
        var (blink, shown, hidden) = MakeBlink();
        host.Frame();
        blink.SetState(Blink.State.Blink);
        // Two materials on the one active body; the inactive body's two are left out.
        Assert.Equal(2, blink.m_Materials.Count);
        Assert.All(shown.Materials, m => Assert.True(m.IsKeywordEnabled("_EMISSION")));
        Assert.All(hidden.Materials, m => Assert.False(m.IsKeywordEnabled("_EMISSION")));

        host.RunFrames(5);
        // A half sine wave over 0.5 s, scaled to 0.25. At 0.25 s the sine is 1, giving 0.25; at
        // 0.125 s it is 0.7071, giving 0.1768.
        float expected = MathF.Sin(at * MathF.Tau) * 0.25f;
        Assert.Equal(expected, shown.Materials[0].GetColor("_BlendColor").R, 3);
        Assert.InRange(expected, level * 0.7f, level * 1.3f);
        Assert.Equal(Blink.State.Blink, blink.m_State);
    }

    [Fact]
    public void TheFlashEndsAfterHalfASecondOfRealTimeEvenWhenTheGameIsPaused()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 0.05, RethrowHookErrors = true });
        var (blink, shown, _) = MakeBlink();
        // With game time stopped, the flash can end only if it counts unscaled time.
        host.Runtime.Clock.TimeScale = 0f;
        host.Frame();
        blink.SetState(Blink.State.Blink);
        // Nine frames make 0.45 s and two more make 0.55 s, so the checks fall on either side of
        // 0.5 s and never on the boundary itself.
        host.RunFrames(9);
        Assert.Equal(Blink.State.Blink, blink.m_State);
        host.RunFrames(2);
        Assert.Equal(Blink.State.Idle, blink.m_State);
        Assert.All(shown.Materials, m => Assert.False(m.IsKeywordEnabled("_EMISSION")));
    }

    [Fact]
    public void TheBlinkFollowsTheCar()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var (blink, shown, _) = MakeBlink(withCar: true);
        Car car = blink.GetComponent<Car>()!;
        // Passing false still starts a flash; the argument is not an off switch.
        car.SetBlink(false);
        Assert.Equal(Blink.State.Blink, blink.m_State);
        Assert.True(shown.Materials[0].IsKeywordEnabled("_EMISSION"));
        // A restart puts the flash out at once.
        car.InitPlay(0f, 0f);
        // No frame has run since InitPlay, so the restart itself must reset the state and the
        // materials.
        Assert.Equal(Blink.State.Idle, blink.m_State);
        Assert.False(shown.Materials[0].IsKeywordEnabled("_EMISSION"));
    }
}
