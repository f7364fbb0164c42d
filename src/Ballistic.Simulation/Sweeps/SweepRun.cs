using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>
/// What one finished run of a sweep gives the report, read back from its folder: the milestones as named
/// figures (game seconds) and the money earned by the end.
/// </summary>
public sealed record SweepRun(SweepJob Job, IReadOnlyDictionary<string, double> Figures)
{
    public const string TotalEarned = "total_earned";

    /// <summary>Reads a run folder; null (with why) when the run left no usable report.</summary>
    public static SweepRun? Read(SweepJob job, string folder, out string problem)
    {
        problem = "";
        Milestones? m;
        string[] timeline;
        try
        {
            m = Milestones.FromJson(File.ReadAllText(Path.Combine(folder, Milestones.FileName)));
            timeline = File.ReadAllLines(Path.Combine(folder, TimelineCsv.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "run " + job.Folder + " left no report: " + e.Message;
            return null;
        }
        if (m is null || timeline.Length < 2)
        {
            problem = "run " + job.Folder + " left a damaged report";
            return null;
        }
        var figures = FiguresOf(m);
        var last = timeline[^1].Split(',');
        int earned = Array.IndexOf(timeline[0].Split(','), "total_earned");
        if (earned >= 0 && earned < last.Length &&
            double.TryParse(last[earned], NumberStyles.Float, CultureInfo.InvariantCulture, out var e2)) figures[TotalEarned] = e2;
        return new SweepRun(job, figures);
    }

    /// <summary>The milestones by column name: firsts, "gun_level_N", "map_N" (from map 2), "cell_N", "area_N".</summary>
    public static Dictionary<string, double> FiguresOf(Milestones m)
    {
        var c = CultureInfo.InvariantCulture;
        var f = new Dictionary<string, double>(StringComparer.Ordinal);
        if (m.FirstGunBought is { } a) f["first_gun_bought"] = a;
        if (m.FirstMerge is { } b) f["first_merge"] = b;
        if (m.TutorialOver is { } t) f["tutorial_over"] = t;
        foreach (var (level, s) in m.GunLevel) f["gun_level_" + level.ToString(c)] = s;
        foreach (var (map, s) in m.MapReached)
            if (map > 1) f["map_" + map.ToString(c)] = s;
        for (int i = 0; i < m.CellsUnlocked.Count; i++) f["cell_" + (i + 1).ToString(c)] = m.CellsUnlocked[i];
        for (int i = 0; i < m.AreasUnlocked.Count; i++) f["area_" + (i + 1).ToString(c)] = m.AreasUnlocked[i];
        return f;
    }

    /// <summary>The order of the report's columns: firsts, gun levels, maps, cells, areas (each by number), earned last.</summary>
    public static int ColumnOrder(string name)
    {
        string[] firsts = ["first_gun_bought", "first_merge", "tutorial_over"];
        int i = Array.IndexOf(firsts, name);
        if (i >= 0) return i;
        if (name == TotalEarned) return int.MaxValue;
        (string prefix, int group)[] groups = [("gun_level_", 1), ("map_", 2), ("cell_", 3), ("area_", 4)];
        foreach (var (prefix, group) in groups)
            if (name.StartsWith(prefix, StringComparison.Ordinal) &&
                int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                return group * 1_000_000 + n;
        return int.MaxValue - 1;
    }
}
