using Ghostlane.Audio;

namespace Ghostlane.Race;

public partial class GameMain
{
    partial void ApplySoundMute(bool muted)
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.SndEffectMute = muted;
    }

    partial void ApplyMusicMute(bool muted)
    {
        var sm = SoundManager.Instance;
        if (sm != null) sm.BgmMute = muted;
    }
}
