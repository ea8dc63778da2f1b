/*
 * Checks that the sound and music switches of GameMain reach the mute flags of SoundManager and
 * the volumes of the mixer groups. The first test makes the manager before the switches are set
 * and the second makes it afterwards, because both orders must end in the same state.
 */
using Ghostlane.Audio;
using Ghostlane.Platform;
using Ghostlane.Race;

namespace Ghostlane.Tests.Audio;

public class ProfileSoundTests
{
    /// <summary>
    /// The switches are inverted: 1 mutes and 0 lets the sound through. A muted group sits at −80
    /// dB and an open one at 0 dB.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true, false)]
    [InlineData(0, 1, false, true)]
    [InlineData(1, 1, true, true)]
    public void ProfileSwitchesMuteTheMixerGroups(int sound, int music, bool effectsMuted, bool musicMuted)
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var sm = new SceneObject("SoundManager").AddComponent<SoundManager>();
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        main.SetSound(sound, false);
        main.SetMusic(music, false);
        Assert.Equal(effectsMuted, sm.SndEffectMute);
        Assert.Equal(musicMuted, sm.BgmMute);
        var mixer = host.Runtime.Audio.Mixer;
        Assert.True(mixer.TryGetFloat("SoundEffectVolume", out var fx));
        Assert.True(mixer.TryGetFloat("BGMVolume", out var bgm));
        Assert.Equal(effectsMuted ? -80f : 0f, fx);
        Assert.Equal(musicMuted ? -80f : 0f, bgm);

        // Switched back on, both groups open again.
        main.SetSound(0, false);
        main.SetMusic(0, false);
        Assert.False(sm.SndEffectMute || sm.BgmMute);
    }

    [Fact]
    public void AManagerMadeAfterTheProfileLoadedKeepsItsMutes()
    {
        using var host = new HeadlessHost(new HeadlessOptions { RethrowHookErrors = true });
        var main = new SceneObject("GameMain").AddComponent<GameMain>();
        main.SetMusic(1, false);
        // No manager existed when the music was switched off, so a new one has to pick up the
        // setting itself.
        var sm = new SceneObject("SoundManager").AddComponent<SoundManager>();
        Assert.True(sm.BgmMute);
        Assert.False(sm.SndEffectMute);
    }
}
