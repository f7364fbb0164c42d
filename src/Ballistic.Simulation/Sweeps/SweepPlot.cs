using ScottPlot;

namespace Ballistic.Simulation;

/// <summary>
/// "sweep.png": each milestone (firsts, gun levels, maps) against the swept value: the median over the seeds as
/// a line, the 10th to 90th percentile as a band, game minutes on a log scale. Cells and areas are in the CSV.
/// </summary>
public static class SweepPlot
{
    public const string FileName = "sweep.png";
    public const int Width = 1400;
    public const int Height = 800;

    public static void Save(string path, SweepPlan plan, IReadOnlyList<SweepFigure> figures)
    {
        var axis = plan.Axis ?? throw new ArgumentException("a sweep plot needs a value axis", nameof(plan));
        var plot = new Plot();
        var names = figures.Select(f => f.Name).Distinct().Where(Plotted).ToList();
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < names.Count; i++)
        {
            var points = figures.Where(f => f.Name == names[i] && f.Reached > 0).OrderBy(f => axis.Values[f.ValueIndex]).ToList();
            if (points.Count == 0) continue;
            double[] xs = points.Select(f => axis.Values[f.ValueIndex]).ToArray();
            var color = palette.GetColor(i);
            if (points.Count > 1)
            {
                var band = plot.Add.FillY(xs, points.Select(f => Log(f.P10)).ToArray(), points.Select(f => Log(f.P90)).ToArray());
                band.FillStyle.Color = color.WithAlpha(0.15);
                band.LineStyle.Width = 0;
            }
            var median = plot.Add.Scatter(xs, points.Select(f => Log(f.Median)).ToArray());
            median.LegendText = names[i];
            median.Color = color;
            median.LineWidth = 2;
            median.MarkerSize = 6;
        }
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            LabelFormatter = y => Minutes(Math.Pow(10, y)),
        };
        plot.Axes.Left.Label.Text = "game minutes (log scale): median, band 10th to 90th percentile";
        plot.Axes.Bottom.Label.Text = axis.Key;
        plot.Axes.Title.Label.Text = "Sweep of " + axis.Key + ": " + plan.Bot + " bot, " +
                                     plan.Seeds.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seeds, " +
                                     SimulationSummary.Minutes(plan.Minutes * 60) + " game min";
        plot.ShowLegend(Alignment.UpperRight);
        plot.SavePng(path, Width, Height);
    }

    private static bool Plotted(string name) =>
        !name.StartsWith("cell_", StringComparison.Ordinal) && !name.StartsWith("area_", StringComparison.Ordinal) && name != SweepRun.TotalEarned;

    /// <summary>Seconds as log10 of minutes; the first seconds sit at a hundredth of a minute.</summary>
    private static double Log(double seconds) => Math.Log10(Math.Max(seconds / 60.0, 0.01));

    private static string Minutes(double m) =>
        m >= 1 ? m.ToString("0", System.Globalization.CultureInfo.InvariantCulture) : m.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
