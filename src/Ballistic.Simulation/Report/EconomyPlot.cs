/*
 * Turns finished runs into one PNG chart whose vertical axis holds base-ten logarithms of dollars,
 * so the curves are plotted in log space and the tick labels convert back. Save drives the work:
 * it adds two curves per run, sets the axes, hands the first run's milestones to Mark and then
 * writes the file. Mark joins milestones that lie close together in time, and Line draws one
 * dashed line with its label per group. Money formats the tick labels and is shared with the text
 * summary.
 */
using ScottPlot;

namespace Ballistic.Simulation;

/// <summary>
/// Draws economy.png: balance and income per second over game minutes on a log scale, one pair of curves per
/// run, with the milestones of the first run marked as dashed lines.
/// </summary>
public static class EconomyPlot
{
    public const string FileName = "economy.png";
    public const int Width = 1400;
    public const int Height = 800;

    private static readonly Color[] s_colors = [Colors.RoyalBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.Crimson];

    public static void Save(string path, IReadOnlyList<(string label, SimulationResult result)> runs)
    {
        var plot = new Plot();
        for (int i = 0; i < runs.Count; i++)
        {
            var (label, result) = runs[i];
            var minutes = result.Rows.Select(r => r.GameSeconds / 60.0).ToArray();
            // Each run takes two neighbouring colors: run 0 uses entries 0 and 1, run 1 uses 2 and
            // 3. The modulo wraps run 2 back to entry 0 instead of reading past the end of the
            // array.
            var color = s_colors[(2 * i) % s_colors.Length];
            var balance = plot.Add.Scatter(minutes, result.Rows.Select(r => Log(r.Balance)).ToArray());
            balance.LegendText = Prefix(label, runs.Count) + "balance $";
            balance.Color = color;
            balance.MarkerSize = 0;
            balance.LineWidth = 2;
            var income = plot.Add.Scatter(minutes, result.Rows.Select(r => Log(r.IncomePerSecond)).ToArray());
            income.LegendText = Prefix(label, runs.Count) + "income $/s";
            income.Color = s_colors[(2 * i + 1) % s_colors.Length];
            income.MarkerSize = 0;
            income.LineWidth = 2;
            if (i > 0) income.LinePattern = balance.LinePattern = LinePattern.Dotted;
        }

        // The plotted values are already exponents, so whole-number ticks fall on powers of ten,
        // and the formatter raises 10 to the tick to show dollars: a tick at 3 reads "1K".
        var ticks = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Money(Math.Pow(10, y)),
        };
        plot.Axes.Left.TickGenerator = ticks;
        double end = runs.Count == 0 ? 1 : runs.Max(r => r.result.GameSeconds) / 60.0;
        // The axis covers the longest run but is at least one minute wide, so a very short run
        // does not collapse the range.
        plot.Axes.SetLimitsX(0, Math.Max(end, 1));
        if (runs.Count > 0) Mark(plot, runs[0].result.Milestones, end);
        plot.Axes.Left.Label.Text = "dollars (log scale)";
        plot.Axes.Bottom.Label.Text = "game minutes";
        plot.Axes.Title.Label.Text = runs.Count == 1 ? "Economy: " + Describe(runs[0].result.Settings) : "Economy: " + string.Join(" vs ", runs.Select(r => r.label)) + " (" + Describe(runs[0].result.Settings) + ")";
        plot.ShowLegend(Alignment.LowerRight);
        plot.SavePng(path, Width, Height);
    }

    private static string Describe(SimulationSettings s) =>
        s.Bot + " bot, seed " + s.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string Prefix(string label, int runs) => runs > 1 ? label + ": " : "";

    /// <summary>Dollars below 1 sit on the bottom line (log 0), where the milestone labels stand.</summary>
    private static double Log(double v) => Math.Log10(Math.Max(v, 1));

    /// <summary>Marks the milestones with dashed lines; labels closer than a sixtieth of the run share the
    /// line of the last of them.</summary>
    private static void Mark(Plot plot, Milestones m, double minutes)
    {
        var marks = new List<(double at, string text)>();
        void Add(double? seconds, string text)
        {
            // A milestone that was not reached is null and leaves no mark. Seconds become minutes
            // here to match the horizontal axis.
            if (seconds is { } s) marks.Add((s / 60.0, text));
        }
        Add(m.FirstGunBought, "first gun");
        Add(m.FirstMerge, "first merge");
        Add(m.TutorialOver, "tutorial over");
        // Only gun levels divisible by 5 get a mark, and the loop after it leaves out map 1.
        foreach (var (level, s) in m.GunLevel)
            if (level % 5 == 0) Add(s, "gun level " + level);
        foreach (var (map, s) in m.MapReached)
            if (map > 1) Add(s, "map " + map);
        // The grouping below compares each mark only with those that follow it, so it needs them
        // in time order.
        marks.Sort((a, b) => a.at.CompareTo(b.at));

        // A run of 120 minutes gives a distance of 2. Marks at 10, 11.5 and 12.5 then form two
        // groups, because the distance is measured from the first mark of a group (12.5 - 10 is
        // not below 2), not from the previous one.
        double near = Math.Max(minutes, 1) / 60.0;
        for (int i = 0; i < marks.Count;)
        {
            int j = i + 1;
            var text = marks[i].text;
            while (j < marks.Count && marks[j].at - marks[i].at < near) text += ", " + marks[j++].text;
            Line(plot, marks[j - 1].at, text);
            // The loop header has no increment: this jump past the whole group is what moves it
            // forward.
            i = j;
        }
    }

    private static void Line(Plot plot, double minute, string text)
    {
        var line = plot.Add.VerticalLine(minute);
        line.LinePattern = LinePattern.Dashed;
        line.Color = Colors.Gray.WithAlpha(0.7);
        line.LineWidth = 1;
        var label = plot.Add.Text(text, minute, 0);
        label.LabelFontSize = 12;
        label.LabelFontColor = Colors.DimGray;
        label.LabelRotation = -90;
        label.LabelAlignment = Alignment.LowerLeft;
    }

    /// <summary>Whole dollars with K, M, B units.</summary>
    public static string Money(double v) => v switch
    {
        >= 1e9 => (v / 1e9).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "B",
        >= 1e6 => (v / 1e6).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "M",
        >= 1e3 => (v / 1e3).ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + "K",
        _ => v.ToString("0", System.Globalization.CultureInfo.InvariantCulture),
    };
}
