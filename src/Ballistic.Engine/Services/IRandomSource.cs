namespace Ballistic.Engine;

/// <summary>A uniform random source; seeded so that a run can be repeated.</summary>
public interface IRandomSource
{
    /// <summary>A float in [0, 1).</summary>
    float NextFloat();

    /// <summary>An int in [minInclusive, maxExclusive).</summary>
    int NextInt(int minInclusive, int maxExclusive);

    double NextDouble();
}
