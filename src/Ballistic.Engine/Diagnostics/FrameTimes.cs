namespace Ballistic.Engine;

/// <summary>
/// Durations in seconds kept in a buffer sized up front (no allocation while adding), summarised as
/// nearest-rank percentiles. When full, later samples are dropped.
/// </summary>
public sealed class FrameTimes
{
    private readonly double[] _samples;
    private double[]? _sorted;

    public FrameTimes(int capacity) => _samples = new double[Math.Max(capacity, 1)];

    public int Count { get; private set; }

    public void Add(double seconds)
    {
        if (Count == _samples.Length || !double.IsFinite(seconds)) return;
        _samples[Count++] = seconds;
        _sorted = null;
    }

    public void Clear()
    {
        Count = 0;
        _sorted = null;
    }

    public double Median => Percentile(50);

    public double P99 => Percentile(99);

    /// <summary>The smallest sample with at least <paramref name="percent"/>% of the samples at or below it; 0 when empty.</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        if (_sorted is null)
        {
            _sorted = _samples[..Count];
            Array.Sort(_sorted);
        }
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * Count);
        return _sorted[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}
