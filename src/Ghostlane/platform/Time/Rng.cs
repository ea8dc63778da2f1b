namespace Ghostlane.Platform;

/// <summary>The current runtime's random generator.</summary>
public static class Rng
{
    /// <summary>An int in [min, maxExclusive): callers with an inclusive range pass max + 1.</summary>
    public static int Range(int min, int maxExclusive) => GameRuntime.Require().Random.Range(min, maxExclusive);

    public static float Range(float min, float max) => GameRuntime.Require().Random.Range(min, max);

    public static float Value => GameRuntime.Require().Random.Value;
}
