using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A weighted choice of gun levels. Callers add value i at position i. A draw covers positions 0 to a highest
/// level and may skip one excluded level; levels past the end of the list are never drawn, and weights that are
/// negative or not numbers count as 0.
/// </summary>
public sealed class WeightedRandom
{
    private readonly List<(int value, double weight)> _weights = new();
    private readonly Func<double> _random;

    /// <summary>Draws from the world's random source.</summary>
    public WeightedRandom() : this(RandomSource.NextDouble) { }

    /// <param name="random">Uniform doubles in [0, 1).</param>
    public WeightedRandom(Func<double> random) => _random = random;

    public int Count => _weights.Count;

    /// <summary>True when the list is empty or every weight is 0.</summary>
    public bool IsEmptyOrZero
    {
        get
        {
            for (int i = 0; i < _weights.Count; i++)
                if (_weights[i].weight > 0) return false;
            return true;
        }
    }

    public void AddWeight(int value, double weight) =>
        _weights.Add((value, double.IsFinite(weight) && weight > 0 ? weight : 0));

    public void ClearList() => _weights.Clear();

    /// <summary>
    /// 0 when <paramref name="maxAvailableLevel"/> is 0 or less; otherwise a value from positions 0 to
    /// maxAvailableLevel (cut to the list) by weight, skipping <paramref name="excludeLevel"/>. With all weights 0
    /// the first eligible position wins; otherwise a level of weight 0 is never drawn.
    /// </summary>
    public int Next(int maxAvailableLevel, int excludeLevel)
    {
        if (maxAvailableLevel <= 0) return 0;
        int last = Math.Min(maxAvailableLevel, _weights.Count - 1);
        double sum = 0;
        for (int i = 0; i <= last; i++)
            if (i != excludeLevel) sum += _weights[i].weight;

        double r = sum * _random();
        int fallback = -1;
        for (int i = 0; i <= last; i++)
        {
            if (i == excludeLevel) continue;
            var (value, weight) = _weights[i];
            // A level of weight 0 is drawn only when every level in range weighs 0.
            if (r <= weight && (weight > 0 || sum == 0)) return value;
            r -= weight;
            fallback = value;
        }
        // Only rounding gets here (or nothing was eligible): the last eligible level of the range.
        return fallback >= 0 ? fallback : 0;
    }

    /// <summary>A draw list with value i weighted by <paramref name="weights"/>[i].</summary>
    public static WeightedRandom FromWeights(double[]? weights, Func<double>? random = null)
    {
        var w = random is null ? new WeightedRandom() : new WeightedRandom(random);
        if (weights is null) return w;
        for (int i = 0; i < weights.Length; i++) w.AddWeight(i, weights[i]);
        return w;
    }
}
