namespace Ballistic.Engine;

/// <summary>Randomness of the current world (never Random.Shared, so runs can be repeated).</summary>
public static class RandomSource
{
    private static IRandomSource S => World.Current.Random;

    /// <summary>A float in [0, 1).</summary>
    public static float value => S.NextFloat();

    /// <summary>A float in the closed range [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * S.NextFloat();

    /// <summary>An int in [minInclusive, maxExclusive).</summary>
    public static int Range(int minInclusive, int maxExclusive) => S.NextInt(minInclusive, maxExclusive);

    public static double NextDouble() => S.NextDouble();
}
