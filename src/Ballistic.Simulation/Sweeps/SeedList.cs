/*
 * Turns the text of a seed option into an array, in the order written. TryParse splits at commas,
 * TryItem reads each piece as an inclusive range (a lone number is a range of one), and the first
 * bad, repeated or surplus seed ends the parse with an error and an empty array.
 */
using System.Globalization;

namespace Ballistic.Simulation;

/// <summary>The seeds of --seeds: "1-20", "3,5,8", "7", or a mix ("1-4,9"), each seed once.</summary>
public static class SeedList
{
    public const int MaxSeeds = 100_000;

    public static bool TryParse(string text, out int[] seeds, out string error)
    {
        seeds = [];
        error = "";
        var list = new List<int>();
        var seen = new HashSet<int>();
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            if (!TryItem(item, out int from, out int to))
            {
                error = "--seeds: '" + item + "' is not a seed or a range like 1-20.";
                return false;
            }
            // A long counter, because a range may end at int.MaxValue, where an int would wrap and
            // never pass the end.
            for (long s = from; s <= to; s++)
            {
                if (!seen.Add((int)s))
                {
                    error = "--seeds: seed " + s.ToString(CultureInfo.InvariantCulture) + " is listed twice.";
                    return false;
                }
                list.Add((int)s);
                // Checked while expanding, so a huge range stops just past the limit instead of
                // filling memory.
                if (list.Count > MaxSeeds)
                {
                    error = "--seeds: at most " + MaxSeeds.ToString(CultureInfo.InvariantCulture) + " seeds.";
                    return false;
                }
            }
        }
        seeds = list.ToArray();
        return true;
    }

    /// <summary>"N" or "A-B" with A at most B; a seed may be negative ("-3", "-5--1").</summary>
    private static bool TryItem(string item, out int from, out int to)
    {
        from = to = 0;
        if (item.Length == 0) return false;
        // Searching from index 1 leaves a leading minus as a sign: "-5--1" splits at index 2 into
        // -5 and -1.
        int dash = item.IndexOf('-', 1);
        if (dash < 0) return Whole(item, out from) && Whole(item, out to);
        return Whole(item[..dash], out from) && Whole(item[(dash + 1)..], out to) && from <= to;
    }

    private static bool Whole(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
