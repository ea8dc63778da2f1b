/*
 * Drives a car round a circular track and checks that its engine layers and the rail rumble follow
 * its speed. The single test is one sequence of standing, slow, full lever and frozen, and each
 * stage builds on the state left by the one before.
 */
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;
using Ghostlane.Tests.Race;

namespace Ghostlane.Tests.Audio;

public class CarEngineSoundTests
{
    [Fact]
    public void EngineLayersFollowTheCarsSpeedAndStopWithIt()
    {
        using var host = new HeadlessHost(new HeadlessOptions { FrameTime = 1.0 / 60, RethrowHookErrors = true });
        var sounds = new SceneObject("Sounds").AddComponent<SoundManager>();
        var track = RaceFixture.MakeTrack(RaceFixture.Circle(200));
        var car = RaceFixture.MakeCar(track, null, selfDriven: true);
        // The same key finds the rumble in the sound manager's table further down.
        car.m_EngineSound = "SlotCar_OnTrack";
        host.RunFrames(10);
        Assert.Null(car.SceneObject.GetComponentInChildren<EngineSound>());   // made on the first move

        car.UpdateLeverPosition(0.3f);
        host.RunFrames(120);
        var engine = car.SceneObject.GetComponentInChildren<EngineSound>()!;
        Assert.NotNull(engine);
        float slowPitch = engine.m_Pitch;
        // The engine's pitch is the car's share of its top speed, so it runs from 0 to 1.
        Assert.Equal(car.GetSpeed() / car.MaxSpeed, slowPitch, 3);
        Assert.Equal(car.m_EngineSoundVolume, engine.m_Volume, 4);
        Assert.Equal(engine.m_Volume, engine.m_Sound.Sum(s => s.Volume), 3);
        Assert.All(engine.m_Sound, s => Assert.True(s.IsPlaying && s.Loop && s.Group == AudioMixer.Car));
        // The rail rumble follows the engine volume too.
        var rumble = sounds.Sounds["SlotCar_OnTrack"];
        Assert.Equal(rumble.volume * car.m_EngineSoundVolume / car.m_EngineSoundVol, rumble.sound.Volume, 3);

        car.UpdateLeverPosition(1f);
        // Four seconds at 60 frames a second give the car time to gain speed.
        host.RunFrames(240);
        Assert.True(engine.m_Pitch > slowPitch + 0.2f, $"{engine.m_Pitch} after {slowPitch}");
        // Faster: the louder layers move up the stack.
        int Loudest() => Array.IndexOf(engine.m_Sound, engine.m_Sound.MaxBy(s => s.Volume));
        Assert.True(Loudest() >= 2);

        car.SetFreeze();
        // The frames after the freeze let the engine sound react before it is checked.
        host.RunFrames(2);
        Assert.All(engine.m_Sound, s => Assert.False(s.IsPlaying));
        Assert.Equal(0f, engine.m_Volume);
    }
}
