namespace Ghostlane.Audio.Synth;

/// <summary>Seeded white noise, so every build of a sound is the same.</summary>
public sealed class Noise(uint seed)
{
    private uint m_State = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        m_State ^= m_State << 13;
        m_State ^= m_State >> 17;
        m_State ^= m_State << 5;
        return (m_State & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
