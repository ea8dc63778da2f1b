namespace Ghostlane.Platform;

/// <summary>A low-pass on the sound sources of its object while enabled (two one-pole stages, 12 dB per octave).</summary>
public class LowPassFilter : Behaviour
{
    public float CutoffFrequency = 900f;
}
