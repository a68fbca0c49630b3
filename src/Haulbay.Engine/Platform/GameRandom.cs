using Haulbay.Engine.Hosting;

namespace Haulbay.Engine;

/// <summary>Uniform random numbers from the host's seeded source (deterministic in tests).</summary>
public static class GameRandom
{
    private static readonly Random Fallback = new();
    private static Random Source => EngineHost.Current?.Random ?? Fallback;

    /// <summary>An integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Source.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)Source.NextDouble() * (max - min);

    /// <summary>A float in [0, 1).</summary>
    public static float Value => (float)Source.NextDouble();
}
