/*
 * Turns the finished runs of a sweep into two CSV files, a plot when there is a value axis, and a
 * text summary for the console. Write first collects the column names, then reduces the runs to
 * percentile figures per value and name. The raw rows come from the runs themselves, while the
 * percentile file, the plot and the summary share that one list of figures. Both CSV files are in
 * place before the plot is tried, so a failed drawing costs neither of them.
 */
using System.Globalization;
using System.Text;

namespace Ballistic.Simulation;

/// <summary>
/// The report of a whole sweep, made from its runs: "sweep.csv" (one row per value and seed), "percentiles.csv"
/// (each milestone's runs reached, 10th percentile, median and 90th percentile per value) and, with a value
/// axis, "sweep.png". The same runs always give the same files, however they were split.
/// </summary>
public static class SweepReport
{
    public const string RunsFile = "sweep.csv";
    public const string PercentilesFile = "percentiles.csv";

    /// <summary>
    /// Numbers are formatted with the invariant culture: a decimal comma from the machine's locale
    /// would split a CSV field in two.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>The report's columns: every figure some run has, in milestone order.</summary>
    public static List<string> Columns(IEnumerable<SweepRun> runs) =>
        runs.SelectMany(r => r.Figures.Keys).Distinct(StringComparer.Ordinal)
            .OrderBy(SweepRun.ColumnOrder).ThenBy(n => n, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Gives one figure per value and column, value by value and in column order within a value: 2
    /// values and 3 columns make 6 figures, the first 3 for value 0. Write and Summary print them
    /// in this order.
    /// </summary>
    public static List<SweepFigure> Figures(SweepPlan plan, IReadOnlyList<SweepRun> runs, IReadOnlyList<string> columns)
    {
        var figures = new List<SweepFigure>();
        for (int v = 0; v < plan.ValueCount; v++)
        {
            var ofValue = runs.Where(r => r.Job.ValueIndex == v).ToList();
            // A run without the name is left out of the percentiles but still counts in the total,
            // so 3 of 5 runs show as reached 3, runs 5. A name no run of this value has still gets
            // a figure, with 0 reached and NaN percentiles.
            foreach (var name in columns)
                figures.Add(SweepFigure.Of(v, name, ofValue.Where(r => r.Figures.ContainsKey(name)).Select(r => r.Figures[name]), ofValue.Count));
        }
        return figures;
    }

    /// <summary>Writes the report files into <paramref name="dir"/>; returns the summary to print.</summary>
    public static string Write(string dir, SweepPlan plan, IReadOnlyList<SweepRun> runs, TextWriter errors, out bool drawn)
    {
        var columns = Columns(runs);
        var figures = Figures(plan, runs, columns);
        // Without an axis both the key and the value text are empty, so a row for seed 7 starts
        // ",,7" and the columns keep their places.
        var key = plan.Axis?.Key ?? "";

        var csv = new StringBuilder("key,value,seed");
        foreach (var c in columns) csv.Append(',').Append(c);
        csv.Append('\n');
        // Sorting by job index makes the rows independent of the order in which the runs were
        // handed in.
        foreach (var run in runs.OrderBy(r => r.Job.Index))
        {
            csv.Append(key).Append(',').Append(plan.ValueText(run.Job.ValueIndex)).Append(',').Append(run.Job.Seed.ToString(C));
            // A milestone the run did not reach leaves an empty field; a zero would read as
            // reached at the very start.
            foreach (var c in columns) csv.Append(',').Append(run.Figures.TryGetValue(c, out var f) ? TimelineCsv.Number(f) : "");
            csv.Append('\n');
        }
        WriteAtomically(Path.Combine(dir, RunsFile), csv.ToString());

        var pct = new StringBuilder("key,value,milestone,reached,runs,p10,median,p90\n");
        foreach (var f in figures)
        {
            pct.Append(key).Append(',').Append(plan.ValueText(f.ValueIndex)).Append(',').Append(f.Name).Append(',')
               .Append(f.Reached.ToString(C)).Append(',').Append(f.Runs.ToString(C));
            foreach (var x in new[] { f.P10, f.Median, f.P90 }) pct.Append(',').Append(double.IsNaN(x) ? "" : TimelineCsv.Number(x));
            pct.Append('\n');
        }
        WriteAtomically(Path.Combine(dir, PercentilesFile), pct.ToString());

        // Stays true without an axis, where no plot is due; false means that drawing was tried and
        // failed.
        drawn = true;
        if (plan.Axis is not null)
        {
            try
            {
                SweepPlot.Save(Path.Combine(dir, SweepPlot.FileName), plan, figures);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or TypeInitializationException)
            {
                errors.WriteLine(SweepPlot.FileName + " could not be drawn: " + e.Message);
                drawn = false;
            }
        }
        return Summary(plan, figures);
    }

    /// <summary>Per value: each milestone's runs reached and its 10th percentile, median and 90th percentile.</summary>
    public static string Summary(SweepPlan plan, IReadOnlyList<SweepFigure> figures)
    {
        var sb = new StringBuilder();
        sb.Append("sweep: ").Append(plan.Bot).Append(" bot, ").Append(SimulationSummary.Minutes(plan.Minutes * 60)).Append(" game min, ")
          .Append(plan.Seeds.Count.ToString(C)).Append(plan.Seeds.Count == 1 ? " seed" : " seeds");
        if (plan.Axis is { } a) sb.Append(" x ").Append(a.Values.Count.ToString(C)).Append(" values of ").Append(a.Key);
        sb.Append('\n');
        for (int v = 0; v < plan.ValueCount; v++)
        {
            if (plan.Axis is { } axis) sb.Append(axis.Key).Append(" = ").Append(plan.ValueText(v)).Append('\n');
            sb.Append("  ").Append("milestone".PadRight(18)).Append("reached".PadLeft(9)).Append("p10".PadLeft(11))
              .Append("median".PadLeft(11)).Append("p90".PadLeft(11)).Append('\n');
            foreach (var f in figures)
            {
                if (f.ValueIndex != v) continue;
                sb.Append("  ").Append(f.Name.PadRight(18))
                  .Append((f.Reached.ToString(C) + "/" + f.Runs.ToString(C)).PadLeft(9));
                foreach (var x in new[] { f.P10, f.Median, f.P90 }) sb.Append(Show(f.Name, x).PadLeft(11));
                sb.Append('\n');
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// NaN marks a milestone no run reached. The earned total is money; the other figures are game
    /// seconds.
    /// </summary>
    private static string Show(string name, double x)
    {
        if (double.IsNaN(x)) return "-";
        return name == SweepRun.TotalEarned ? "$" + EconomyPlot.Money(x) : SimulationSummary.Time(x);
    }

    /// <summary>
    /// The temporary file lies beside the target, so the move stays in one folder and replaces the
    /// old report only once the new text is fully written. A leftover from an interrupted write is
    /// overwritten next time.
    /// </summary>
    private static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
