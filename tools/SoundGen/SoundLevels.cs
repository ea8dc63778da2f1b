using Ghostlane.Audio;
using Ghostlane.Audio.Synth;

namespace Ghostlane.Tools.SoundGen;

/// <summary>The levels of one made sound: peak and loudness of the file, and loudness as played (× its base volume).</summary>
public sealed record SoundLevels(SoundEntry Entry, float[] Samples)
{
    public float PeakDb => Dsp.ToDecibels(Dsp.Peak(Samples));

    /// <summary>RMS over the part that sounds (above −40 dB of the peak), so a short hit is not diluted by its tail.</summary>
    public float LoudnessDb => Dsp.ToDecibels(Dsp.ActiveRms(Samples));

    public float PlayedLoudnessDb => LoudnessDb + Dsp.ToDecibels(Entry.Volume);
}
