namespace Ballistic.Simulation;

/// <summary>Percentiles of a sample by linear interpolation between the closest ranks (the usual spreadsheet method).</summary>
public static class Percentiles
{
    /// <summary>The <paramref name="p"/>-th percentile (0 to 100) of <paramref name="sorted"/> (ascending, not empty).</summary>
    public static double Of(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) throw new ArgumentException("no values", nameof(sorted));
        double rank = Math.Clamp(p, 0, 100) / 100.0 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank);
        int hi = Math.Min(lo + 1, sorted.Count - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }
}
