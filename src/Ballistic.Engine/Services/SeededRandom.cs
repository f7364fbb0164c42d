/*
 * Draws all values from one seeded generator, so results depend on the order of calls.
 */
namespace Ballistic.Engine;

/// <summary>The default random source: System.Random with a known seed.</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly System.Random _random = new(seed);

    public float NextFloat() => (float)_random.NextDouble();

    public double NextDouble() => _random.NextDouble();

    /// <summary>
    /// An empty range, such as 5 to 5, returns 5 without a draw.
    /// </summary>
    public int NextInt(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
}
