/*
 * Streams timeline rows into a CSV file: the constructor creates the file with its heading, Write
 * adds and flushes one row, and Dispose closes it. Header and Format build their columns
 * separately, so both must keep the same order and be given the same number of gun levels.
 */
using System.Globalization;
using System.Text;

namespace Ballistic.Simulation;

/// <summary>
/// Writes the timeline as CSV, one row per game minute, flushed as each row comes so an interrupted run keeps
/// what it played. Maps, gun levels and drop levels are counted as players see them (from 1).
/// </summary>
public sealed class TimelineCsv : IDisposable
{
    public const string FileName = "timeline.csv";

    private readonly StreamWriter _writer;
    private readonly int _levels;

    public TimelineCsv(string path, int levels)
    {
        // The column count is fixed here because the heading is written at once; there is at least
        // one gun column even for an empty table.
        _levels = Math.Max(levels, 1);
        // An existing file is overwritten. The text has no byte order mark, and lines end in a
        // plain line feed on every platform.
        _writer = new StreamWriter(path, append: false, new UTF8Encoding(false)) { NewLine = "\n" };
        _writer.WriteLine(Header(_levels));
        _writer.Flush();
    }

    public int Rows { get; private set; }

    public static string Header(int levels)
    {
        var sb = new StringBuilder("minute,game_seconds,balance,income_per_second,total_earned,total_spent");
        for (int i = 1; i <= levels; i++) sb.Append(",guns_level_").Append(i.ToString(CultureInfo.InvariantCulture));
        sb.Append(",drop_speed_level,drop_value_level,cells_unlocked,areas_unlocked,rewarded_ads,map");
        return sb.ToString();
    }

    public static string Format(TimelineRow row, int levels)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append(row.Minute.ToString(c)).Append(',')
          .Append(Number(row.GameSeconds)).Append(',')
          .Append(Number(row.Balance)).Append(',')
          .Append(Number(row.IncomePerSecond)).Append(',')
          .Append(Number(row.TotalEarned)).Append(',')
          .Append(Number(row.TotalSpent));
        // Each row gets exactly the promised number of gun columns: with 3 levels, [2, 1] gives
        // ",2,1,0", and entries beyond the third would be dropped.
        for (int i = 0; i < levels; i++) sb.Append(',').Append((i < row.GunsByLevel.Length ? row.GunsByLevel[i] : 0).ToString(c));
        sb.Append(',').Append((row.DropSpeedLevel + 1).ToString(c))
          .Append(',').Append((row.DropValueLevel + 1).ToString(c))
          .Append(',').Append(row.CellsUnlocked.ToString(c))
          .Append(',').Append(row.AreasUnlocked.ToString(c))
          .Append(',').Append(row.AdsWatched.ToString(c))
          .Append(',').Append((row.Map + 1).ToString(c));
        return sb.ToString();
    }

    /// <summary>A number with at most two decimals, invariant culture.</summary>
    public static string Number(double value) => Math.Round(value, 2).ToString("0.##", CultureInfo.InvariantCulture);

    public void Write(TimelineRow row)
    {
        _writer.WriteLine(Format(row, _levels));
        _writer.Flush();
        // Counted after the flush, so a row whose write throws is not included.
        Rows++;
    }

    public void Dispose() => _writer.Dispose();
}
