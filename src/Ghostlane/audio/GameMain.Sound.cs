/*
 * Forwards the race controller's sound hooks to the current SoundManager; with none, those calls
 * are skipped, though both mute hooks still reapply the player's volumes.
 */
using Ghostlane.Audio;

namespace Ghostlane.Race;

public partial class GameMain
{
    partial void ApplySoundMute(bool muted)
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.SndEffectMute = muted;
        // Unmuting opens the group fully; the player's chosen level goes back on top.
        UI.DesktopOptions.ApplyVolumes();
    }

    partial void ApplyMusicMute(bool muted)
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.BgmMute = muted;
        UI.DesktopOptions.ApplyVolumes();
    }

    partial void PlayLobbyMusic() => SoundManager.Instance?.PlayBgm(0);

    partial void PlayCourseMusic(int music) => SoundManager.Instance?.PlayBgm(music);

    /// <summary>
    /// The manager maps 0 to 1 linearly onto −80 to 0 dB, so 0.5 gives −40 dB.
    /// </summary>
    partial void SetCarVolume(float volume) => SoundManager.Instance?.SetAudioMixerVolume(SoundManager.CarParam, volume);
}
