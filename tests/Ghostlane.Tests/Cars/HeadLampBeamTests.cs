/*
 * Runs one car with a head lamp beam in a headless runtime and checks whether the light is on and
 * where it points. The steps depend on order: the beam is set up on the car's body model first,
 * then the quality level and the front lights are set, and OnLateFrame is run before the light is
 * read.
 */
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class HeadLampBeamTests
{
    [Theory]
    // front lights, quality level → cone lit
    [InlineData(true, 0, true)]
    [InlineData(true, 3, true)]
    [InlineData(true, 4, false)]
    [InlineData(false, 0, false)]
    public void TheConeFollowsTheFrontLightsAndGoesAtTheLowestLevel(bool frontLights, int level, bool lit)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        GameRuntime.Current = host.Runtime;
        var car = new SceneObject("Car").AddComponent<Car>();
        var model = CarBodyModel.Attach(car.Transform, 6, ghost: false);
        var beam = car.SceneObject.AddComponent<HeadLampBeam>();
        beam.Setup(car, model.Transform, ghost: false);
        Gameplay.m_GlobalLod = level;
        car.FrontLightEnable(frontLights);
        beam.OnLateFrame();
        Assert.Equal(lit, beam.m_Light!.Enabled);
        // The cone sits at the front of the model and points ahead, a little down.
        Assert.True(beam.m_Light.Transform.Position.Z > 0.5f, "the cone does not start at the nose");
        var ahead = beam.m_Light.Transform.Forward;
        Assert.True(ahead.Z > 0.95f && ahead.Y < -0.05f, $"the cone points {ahead}");
        // The quality level is static, so it outlives this host and is put back to 0 for whatever
        // runs next.
        Gameplay.m_GlobalLod = 0;
    }
}
