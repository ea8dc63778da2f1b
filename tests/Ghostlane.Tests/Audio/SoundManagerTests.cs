/*
 * Checks how SoundManager starts, stops, mutes and scales sounds, by calling it and reading back
 * the source, the mixer or the runtime's play log. Where a restart must be told from a sound left
 * alone, RunFor first moves the source away from position 0. Volume shows in two places: a source
 * carries base volume times factor, while a mixer parameter carries decibels. The registration
 * test builds its own host, because it needs objects and a preference in place before the manager
 * starts.
 */
using Ghostlane.Audio;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Audio;

public class SoundManagerTests
{
    [Theory]
    // playing before, loop, replay -> restarted, loop after, volume after (base 0.8, effect factor 0.5 set after the first start)
    [InlineData(true, false, false, false, false, 0.8f)]   // a playing sound is left alone: position, loop and volume
    [InlineData(true, true, false, false, false, 0.8f)]    // not even its loop flag changes
    [InlineData(true, true, true, true, true, 0.4f)]       // replay restarts it, looping, at base × factor
    [InlineData(false, true, false, true, true, 0.4f)]     // a silent sound starts either way
    [InlineData(false, false, true, true, false, 0.4f)]
    public void PlayHonoursReplayOnAPlayingSound(bool playing, bool loop, bool replay, bool restarted, bool loopAfter, float volumeAfter)
    {
        using var f = new SoundFixture(("x", 0.8f));
        var s = f.Source("x");
        if (playing)
        {
            // Started while the factor is still 1, so the source holds 0.8. The later factor of
            // 0.5 shows only if the second Play starts the sound again: 0.8 × 0.5 = 0.4.
            f.Manager.Play("x", false, true);
            f.Host.RunFor(0.3);
        }
        f.Manager.SndEffectVolume = 0.5f;
        var before = s.Time;
        f.Manager.Play("x", loop, replay);

        Assert.True(s.IsPlaying);
        Assert.Equal(loopAfter, s.Loop);
        Assert.Equal(volumeAfter, s.Volume, 4);
        if (restarted) Assert.Equal(0f, s.Time);
        else Assert.Equal(before, s.Time);
    }

    /// <summary>
    /// A mute works through the volume and not by refusing to play: the source runs at 0 and the
    /// group drops to -80 dB. Lifting it brings the factor back to 1, which is 0 dB.
    /// </summary>
    [Fact]
    public void MutedEffectsStillStartAtVolumeZeroAndTheMixerGroupIsSilent()
    {
        using var f = new SoundFixture(("x", 0.8f));
        f.Manager.SndEffectMute = true;
        f.Manager.Play("x", false, true);

        Assert.True(f.Source("x").IsPlaying);
        Assert.Equal(0f, f.Source("x").Volume);
        Assert.Equal(0f, f.Manager.SndEffectVolume);
        Assert.True(f.Host.Runtime.Audio.Mixer.TryGetFloat("SoundEffectVolume", out var db));
        Assert.Equal(-80f, db);

        f.Manager.SndEffectMute = false;
        Assert.Equal(1f, f.Manager.SndEffectVolume);
        Assert.True(f.Host.Runtime.Audio.Mixer.TryGetFloat("SoundEffectVolume", out db));
        Assert.Equal(0f, db);
    }

    /// <summary>
    /// The value is held to 0..1 and then mapped in a straight line, value × 80 - 80: 0.25 gives 20
    /// - 80 = -60, and 1.7 counts as 1 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -40f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(1.7f, 0f)]
    [InlineData(-0.3f, -80f)]
    [InlineData(0.25f, -60f)]
    public void MixerVolumeMapsZeroToOneOntoMinus80To0Decibels(float value, float expectedDb)
    {
        using var f = new SoundFixture();
        f.Manager.SetAudioMixerVolume("CarVolume", value);
        Assert.True(f.Host.Runtime.Audio.Mixer.TryGetFloat("CarVolume", out var db));
        Assert.Equal(expectedDb, db, 3);
        // Gain is 10^(dB / 20), so -40 dB is 0.01. The bottom is a special case: -80 dB would be
        // 0.0001, but a value of 0 or less must give a gain of 0, and five decimals tell the two
        // apart.
        Assert.Equal(value <= 0 ? 0f : MathF.Pow(10f, expectedDb / 20f), f.Host.Runtime.Audio.Mixer.Gain(AudioMixer.Car), 5);
    }

    [Theory]
    [InlineData(3, false)]   // one past the list: nothing changes
    [InlineData(-1, false)]
    [InlineData(2, true)]    // another track: it plays looped, the old one stops
    [InlineData(1, true)]    // the same track restarts
    public void PlayBgmOutOfRangeKeepsTheCurrentTrack(int index, bool switches)
    {
        using var f = new SoundFixture(("m0", 1f), ("m1", 1f), ("m2", 1f));
        f.Manager.m_BgmList = [f.Source("m0"), f.Source("m1"), f.Source("m2")];
        f.Manager.PlayBgm(1);
        // Track 1 is now about 0.2 s in, so a later position above 0.1 means it was left alone and
        // 0 means it was restarted.
        f.Host.RunFor(0.2);
        Assert.True(f.Source("m1").IsPlaying && f.Source("m1").Loop);

        f.Manager.PlayBgm(index);

        // Collects the playing tracks by name, so an old track that goes on beside the new one
        // fails the comparison too.
        var playing = f.Manager.m_BgmList.Where(s => s.IsPlaying).Select(s => s.Name).ToArray();
        if (!switches)
        {
            Assert.Equal(["m1"], playing);
            Assert.True(f.Source("m1").Time > 0.1f);
        }
        else
        {
            Assert.Equal(["m" + index], playing);
            Assert.True(f.Source("m" + index).Loop);
            Assert.Equal(0f, f.Source("m" + index).Time);
        }
    }

    [Fact]
    public void PlayBgmByNameSetsMusicVolumeAndSwitchesItsFilterOff()
    {
        using var f = new SoundFixture(("song", 0.6f));
        // Added after the manager has started, so PlayBgm has to pick the filter up when it runs.
        var filter = f.Source("song").SceneObject.AddComponent<LowPassFilter>();
        f.Manager.BgmVolume = 0.5f;
        f.Manager.PlayBgm("song");

        Assert.True(f.Source("song").IsPlaying && f.Source("song").Loop);
        Assert.Equal(0.3f, f.Source("song").Volume, 4);
        Assert.False(filter.Enabled);
        Assert.Same(filter, f.Manager.m_BgmAudioLowPassFilter);

        f.Manager.SetEnableBgmAudioLowPassFilter(true);
        Assert.True(filter.Enabled);
        // Already playing: a second call changes nothing, the filter stays as set.
        f.Manager.PlayBgm("song");
        Assert.True(filter.Enabled);

        // Writing the factor alone leaves the playing source; SetBgmVolume applies it.
        f.Manager.BgmVolume = 1f;
        Assert.Equal(0.3f, f.Source("song").Volume, 4);
        f.Manager.SetBgmVolume();
        Assert.Equal(0.6f, f.Source("song").Volume, 4);
        // Muted music reads 0, the factor is kept.
        f.Manager.BgmMute = true;
        Assert.Equal(0f, f.Manager.BgmVolume);
        Assert.Equal(1f, f.Manager.m_BgmVolume);
    }

    [Fact]
    public void UnknownOrNullNamesDoNothing()
    {
        using var f = new SoundFixture(("x", 1f));
        f.Manager.Play(null, false, true);
        f.Manager.Play("nope", true, true);
        f.Manager.DelayPlay("nope", 0.1f);
        f.Manager.Stop("nope");
        f.Manager.SetPitch(null, 2f);
        f.Manager.PlayBgm("nope");
        // Runs past the 0.1 s delay, so a delayed start of the unknown name would show up in
        // Playing or Plays.
        f.Host.RunFor(0.3);
        Assert.Empty(f.Host.Runtime.Audio.Playing);
        Assert.Empty(f.Host.Runtime.Audio.Plays);
    }

    [Fact]
    public void DelayPlayWaitsThenPlaysUnlessAlreadyPlaying()
    {
        using var f = new SoundFixture(("a", 1f), ("b", 1f));
        f.Manager.DelayPlay("a", 0.5f);
        // 0.4 s is short of the 0.5 s delay; the next 0.2 s carries the clock past it, to 0.6 s.
        f.Host.RunFor(0.4);
        Assert.False(f.Source("a").IsPlaying);
        f.Host.RunFor(0.2);
        Assert.True(f.Source("a").IsPlaying);

        // By the final check b is about 0.3 + 0.3 = 0.6 s in. A restart when the 0.2 s delay ended
        // would leave it near 0.1 s.
        f.Manager.Play("b", true, true);
        f.Host.RunFor(0.3);
        f.Manager.DelayPlay("b", 0.2f);
        f.Host.RunFor(0.3);
        // Playing when the delay ran out: not restarted.
        Assert.True(f.Source("b").Time > 0.5f);
    }

    [Fact]
    public void StopAndSetPitchActOnlyWhilePlaying()
    {
        using var f = new SoundFixture(("x", 1f));
        // The source is silent here, so its pitch stays at 1; the same call after Play takes
        // effect.
        f.Manager.SetPitch("x", 2f);
        Assert.Equal(1f, f.Source("x").Pitch);
        f.Manager.Play("x", true, true);
        f.Manager.SetPitch("x", 2f);
        Assert.Equal(2f, f.Source("x").Pitch);
        f.Host.RunFor(0.2);
        // Twice the rate: 0.4 s of the clip in 0.2 s.
        Assert.InRange(f.Source("x").Time, 0.38f, 0.42f);
        f.Manager.Stop("x");
        Assert.False(f.Source("x").IsPlaying);
    }

    [Fact]
    public void RegistrationTakesOverTheLobbyHolderAndReadsTheMuteSwitches()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        // Written before the root is activated, because the manager takes up its mute switches
        // when it starts. A 1 means the music is muted.
        Ghostlane.Data.LocalPrefs.SetInt("Option_Bgm", 1);
        var lobby = new SceneObject("LobbySoundManager");
        SoundFixture.Add(lobby, "lobby_only", 0.4f);
        var hidden = SoundFixture.Add(lobby, "hidden", 0.4f);
        // An inactive child of the lobby holder is not registered, so its name is missing from the
        // expected keys.
        hidden.SceneObject.SetActive(false);

        var root = new SceneObject("SoundManager");
        root.SetActive(false);
        SoundFixture.Add(root, "own", 0.9f);
        var sm = root.AddComponent<SoundManager>();
        sm.m_UseGameSoundSet = false;
        root.SetActive(true);

        Assert.Equal(["lobby_only", "own"], sm.Sounds.Keys.Order().ToArray());
        Assert.Equal(0.4f, sm.Sounds["lobby_only"].volume);
        Assert.Same(root.Transform, sm.Sounds["lobby_only"].sound.Transform.Parent);
        Assert.False(lobby.ActiveSelf);
        Assert.True(sm.BgmMute);
        Assert.False(sm.SndEffectMute);
        Assert.True(host.Runtime.Audio.Mixer.TryGetFloat("BGMVolume", out var db));
        Assert.Equal(-80f, db);
    }

    [Fact]
    public void ClickSoundPlaysOnEveryClickOfItsButton()
    {
        using var f = new SoundFixture(("snd_click", 1f), ("other", 1f));
        var o = new SceneObject("Button");
        var button = o.AddComponent<FakeButton>();
        var click = o.AddComponent<UIClickSound>();
        // Gives the click component time to subscribe; a click before that would reach no handler.
        f.Host.RunFrames(2);
        button.Click();
        button.Click();
        Assert.Equal(2, f.Host.Runtime.Audio.Plays.Count(p => p.Name == "snd_click" && p.Replay && !p.Loop));

        var silent = new SceneObject("Quiet");
        var b2 = silent.AddComponent<FakeButton>();
        silent.AddComponent<UIClickSound>().m_ClickSound = "";
        f.Host.RunFrames(2);
        b2.Click();
        // Counts plays of any name, so a total still at 2 shows that the second button added none.
        Assert.Equal(2, f.Host.Runtime.Audio.Plays.Count);
    }

    private sealed class FakeButton : Behaviour, IClickable
    {
        public event Action? Clicked;
        public void Click() => Clicked?.Invoke();
    }
}
