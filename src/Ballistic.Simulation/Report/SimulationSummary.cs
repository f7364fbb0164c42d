/*
 * Formats a finished run as a short block of aligned lines and offers the small time and speed
 * formatters that go with it. Block takes the closing state from the last timeline row, the firsts
 * from the milestones, and the flat stretch from a scan over the rows. Levels and maps in timeline
 * rows count from 0 and get 1 added here, while milestone keys already count from 1 and are
 * printed unchanged. Numbers are formatted with the invariant culture, so the text is the same on
 * every machine.
 */
using System.Globalization;
using System.Text;

namespace Ballistic.Simulation;

/// <summary>The one-screen text a run prints: where the report went, how the economy ended, the milestones, and the speed.</summary>
public static class SimulationSummary
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    public static string Block(string label, SimulationResult r)
    {
        var sb = new StringBuilder();
        var s = r.Settings;
        sb.Append(label).Append(": ").Append(s.Bot).Append(" bot, seed ").Append(s.Seed.ToString(C)).Append(", ")
          .Append(s.RemoteConfigPath is { } rc ? Path.GetFileName(rc) : "packaged content")
          .Append(s.StartFrom is not null ? ", from saved progress" : "")
          .Append(", Ballistic ").Append(Ballistic.Engine.Application.version).AppendLine();
        // The lines below read the last row, which does not exist when the list is empty, so the
        // block ends after its heading.
        if (r.Rows.Count == 0) return sb.AppendLine("  no minute played").ToString();
        var last = r.Rows[^1];
        sb.Append("  balance     $").Append(EconomyPlot.Money(last.Balance))
          .Append("   earned $").Append(EconomyPlot.Money(last.TotalEarned))
          .Append("   spent $").Append(EconomyPlot.Money(last.TotalSpent)).AppendLine();
        // The map returned here counts from 0 and means something only when the stretch is above
        // 0, so it is printed only then.
        var (flat, flatMap) = LongestFlatStretch(r.Rows);
        sb.Append("  income      $").Append(EconomyPlot.Money(last.IncomePerSecond)).Append("/s in the last minute; longest stretch without a new high: ")
          .Append(flat.ToString(C)).Append(" min").Append(flat > 0 ? " (map " + (flatMap + 1).ToString(C) + ")" : "").AppendLine();
        sb.Append("  guns        ").Append(Guns(last.GunsByLevel)).AppendLine();
        sb.Append("  drops       speed level ").Append((last.DropSpeedLevel + 1).ToString(C))
          .Append(", value level ").Append((last.DropValueLevel + 1).ToString(C)).AppendLine();
        sb.Append("  field       map ").Append((last.Map + 1).ToString(C)).Append(", ")
          .Append(last.CellsUnlocked.ToString(C)).Append(" cells open, ")
          .Append(last.AreasUnlocked.ToString(C)).Append(" areas bought").AppendLine();
        var m = r.Milestones;
        sb.Append("  firsts      gun bought ").Append(Time(m.FirstGunBought)).Append(", merge ").Append(Time(m.FirstMerge))
          .Append(", tutorial over ").Append(Time(m.TutorialOver)).AppendLine();
        sb.Append("  gun levels  ").Append(Keyed(m.GunLevel, "L")).AppendLine();
        sb.Append("  maps        ").Append(Keyed(m.MapReached, "map ")).AppendLine();
        if (r.Interrupted) sb.Append("  interrupted after ").Append(Minutes(r.GameSeconds)).Append(" min").AppendLine();
        if (r.Stalled is { } why) sb.Append("  stopped: ").Append(why).AppendLine();
        return sb.ToString();
    }

    /// <summary>
    /// The longest run of whole minutes in which the income per second set no new high for its map, and the map
    /// it was on: how long the economy stood still. A new map starts its own highs after its first row, whose
    /// minute still holds income from the map before.
    /// </summary>
    public static (int minutes, int map) LongestFlatStretch(IReadOnlyList<TimelineRow> rows)
    {
        // The map starts at -1 so that the first counted row is seen as a change of map. Here run
        // is the number of rows since the last high.
        int longest = 0, longestMap = 0, run = 0, map = -1;
        double high = 0;
        foreach (var row in rows)
        {
            // The row of minute 0 takes no part: it sets neither a high nor the current map.
            if (row.Minute == 0) continue;
            if (row.Map != map)
            {
                // Only the very first map takes its high from its first row; later maps start from
                // 0, so their second row sets a high if it has income. For incomes 5, 7, 6, 7 on
                // map 0, then 6, 4 on map 1, the 7 is a high, the next two rows count 1 and 2, and
                // the 4 is a new high: the result is (2, 0).
                high = map < 0 ? row.IncomePerSecond : 0;
                map = row.Map;
                run = 0;
                continue;
            }
            if (row.IncomePerSecond > high)
            {
                high = row.IncomePerSecond;
                run = 0;
                continue;
            }
            // Income equal to the high counts as flat, and a later stretch of the same length does
            // not replace the earlier one.
            if (++run > longest)
            {
                longest = run;
                longestMap = map;
            }
        }
        return (longest, longestMap);
    }

    /// <summary>The last line: game minutes played, real seconds taken and the ratio.</summary>
    public static string SpeedLine(double gameSeconds, TimeSpan real)
    {
        double secs = real.TotalSeconds;
        // With no measured time the ratio is reported as 0, which avoids a division by zero that
        // would print infinity.
        double ratio = secs > 0 ? gameSeconds / secs : 0;
        return "simulated " + Minutes(gameSeconds) + " min in " + secs.ToString("0.0", C) + " s: " +
               ratio.ToString("0", C) + " times real time";
    }

    public static string Minutes(double seconds) => (seconds / 60.0).ToString("0.##", C);

    /// <summary>Game seconds as m:ss, or "-" when not reached.</summary>
    public static string Time(double? seconds)
    {
        if (seconds is not { } s) return "-";
        int whole = (int)Math.Floor(s);
        // Below a minute the form changes to tenths of a second: 45.32 gives "45.3 s", while 125.9
        // is floored to 125 and gives "2:05".
        return s < 60 ? s.ToString("0.0", C) + " s" : (whole / 60).ToString(C) + ":" + (whole % 60).ToString("00", C);
    }

    private static string Guns(int[] byLevel)
    {
        var parts = new List<string>();
        // Empty levels are skipped and the index is shifted by one: [3, 0, 2] gives "L1 x3, L3
        // x2".
        for (int i = 0; i < byLevel.Length; i++)
            if (byLevel[i] > 0) parts.Add("L" + (i + 1).ToString(C) + " x" + byLevel[i].ToString(C));
        return parts.Count == 0 ? "none" : string.Join(", ", parts);
    }

    private static string Keyed(SortedDictionary<int, double> values, string prefix)
    {
        if (values.Count == 0) return "-";
        var parts = values.Select(kv => prefix + kv.Key.ToString(C) + " " + Time(kv.Value));
        return string.Join(", ", parts);
    }
}
