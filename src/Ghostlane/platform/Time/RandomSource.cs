namespace Ghostlane.Platform;

/// <summary>A seedable random generator; one per runtime, so a seeded test replays the same draws.</summary>
public sealed class RandomSource
{
    private Random m_Random;

    public RandomSource(int seed) => m_Random = new Random(seed);

    public void Reseed(int seed) => m_Random = new Random(seed);

    /// <summary>An int in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : m_Random.Next(min, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public float Value => (float)m_Random.NextDouble();
}
