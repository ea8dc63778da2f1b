using Ghostlane.Platform;

namespace Ghostlane.Audio;

public partial class SoundManager
{
    /// <summary>A registered sound: its source and the base volume the source had when it was registered.</summary>
    public sealed class SoundItem
    {
        public float volume;
        public SoundSource sound = null!;
    }
}
