namespace Ballistic.Simulation;

/// <summary>One milestone over the seeds of one value: how many runs reached it, and its 10th, 50th and 90th percentile.</summary>
public sealed record SweepFigure(int ValueIndex, string Name, int Reached, int Runs, double P10, double Median, double P90)
{
    public static SweepFigure Of(int valueIndex, string name, IEnumerable<double> reached, int runs)
    {
        var sorted = reached.OrderBy(v => v).ToList();
        return sorted.Count == 0
            ? new SweepFigure(valueIndex, name, 0, runs, double.NaN, double.NaN, double.NaN)
            : new SweepFigure(valueIndex, name, sorted.Count, runs, Percentiles.Of(sorted, 10), Percentiles.Of(sorted, 50), Percentiles.Of(sorted, 90));
    }
}
