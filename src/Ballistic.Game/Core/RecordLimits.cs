using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Bounds shared by the records' limits (<see cref="PlayerDataLimits"/> and the others): what a played game can
/// hold. Each check returns the value brought into its bounds and adds the field's name to a list when it had to
/// change it; <see cref="Report"/> then warns once for the record and keeps a copy of its file.
/// </summary>
public static class RecordLimits
{
    /// <summary>
    /// The most money any balance, total, price or ball can reach. The richest play (the last map's multiplier at
    /// its 32-bit limit, the best balls, doubled, for decades) stays below 1e29.
    /// </summary>
    public const double MoneyCeiling = 1e30;

    /// <summary>Seconds of play: about 31 years, far enough below the 32-bit limit that the counter never wraps.</summary>
    public const int SecondsCeiling = 1_000_000_000;

    /// <summary>A saved position farther from the field's centre than this is not on the field.</summary>
    public const float PositionLimit = 50f;

    /// <summary>Money: not negative and at most <see cref="MoneyCeiling"/>; a value that is not finite reads as 0.</summary>
    public static double Money(double value, string name, List<string> changed)
    {
        if (value >= 0 && value <= MoneyCeiling) return value;
        changed.Add(name);
        return double.IsFinite(value) && value > 0 ? MoneyCeiling : 0;
    }

    /// <summary>A whole number between <paramref name="min"/> and <paramref name="max"/> (inclusive).</summary>
    public static int Whole(int value, int min, int max, string name, List<string> changed)
    {
        if (value >= min && value <= max) return value;
        changed.Add(name);
        return Math.Clamp(value, min, Math.Max(min, max));
    }

    /// <summary>A list of at most <paramref name="cap"/> entries: a longer one keeps its last entries.</summary>
    public static void Cap<T>(List<T> list, int cap, string name, List<string> changed)
    {
        if (list.Count <= cap) return;
        changed.Add(name + " (" + list.Count + " entries, the last " + cap + " kept)");
        list.RemoveRange(0, list.Count - cap);
    }

    /// <summary>An array of at most <paramref name="cap"/> entries: a longer one keeps its first entries (they match the field's by position).</summary>
    public static T[] Cap<T>(T[] array, int cap, string name, List<string> changed)
    {
        if (array.Length <= cap) return array;
        changed.Add(name + " (" + array.Length + " entries, the first " + cap + " kept)");
        return array[..cap];
    }

    /// <summary>
    /// After a record was clamped: one warning naming its file and the fields, and a ".bad" copy of the file as
    /// it was (through <see cref="SaveSystem.ReportDamagedData"/>: a record no copy could be kept of is not written
    /// over in this run). Nothing when no field changed.
    /// </summary>
    /// <param name="fileName">The record's file name as the record names it (without ".json").</param>
    /// <param name="json">Whether it is a JSON record file (name + ".json").</param>
    public static void Report(string fileName, bool json, List<string> changed)
    {
        if (changed.Count == 0) return;
        var problem = "held values the game cannot reach (" + string.Join(", ", changed) + "); they were clamped";
        if (json) SaveSystem.ReportDamagedJson(fileName, problem);
        else SaveSystem.ReportDamagedData(fileName, problem);
    }
}
