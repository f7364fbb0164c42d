/*
 * Parses and checks the values that a sweep gives to one remote number. TryParse splits key from
 * values, looks up the key's range, lets TryValues expand the list or the from:to:steps form, then
 * tests each value for range, wholeness and repetition. An axis is handed out only when all of
 * these pass; otherwise it is null and the error says why.
 */
using System.Globalization;
using Ballistic.Game;

namespace Ballistic.Simulation;

/// <summary>
/// The remote number a sweep varies and its values (--sweep KEY=v1,v2,... or KEY=from:to:steps), each inside the
/// key's row of the remote-config ranges, whole for a whole-number key, in the order given.
/// </summary>
public sealed record SweepAxis(string Key, IReadOnlyList<double> Values, bool Whole)
{
    public const int MaxValues = 1000;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>A value as it is written into the configuration and the report.</summary>
    public string Format(double value) => Whole ? ((long)value).ToString(C) : value.ToString("R", C);

    public static bool TryParse(string text, out SweepAxis? axis, out string error)
    {
        axis = null;
        int eq = text.IndexOf('=', StringComparison.Ordinal);
        // This refuses both a missing equals sign (-1) and an empty key (0).
        if (eq <= 0)
        {
            error = "--sweep must look like KEY=v1,v2,... or KEY=from:to:steps (got '" + text + "').";
            return false;
        }
        var key = text[..eq].Trim();
        var spec = text[(eq + 1)..].Trim();
        if (!RemoteConfigRanges.TryGetNumber(key, out var row))
        {
            error = RemoteConfigRanges.TryGetJson(key, out _) || RemoteConfigKinds.Switches.ContainsKey(key)
                ? "--sweep: '" + key + "' is not a remote number; only numbers can be swept."
                : "--sweep: there is no remote number named '" + key + "'.";
            return false;
        }
        bool whole = RemoteConfigKinds.IsWhole(key);
        if (!TryValues(spec, out var values, out error)) return false;
        var seen = new HashSet<double>();
        foreach (var v in values)
        {
            if (!row.Accepts(v))
            {
                error = FormattableString.Invariant($"--sweep: {key} = {v} is outside its range [{row.Min}, {row.Max}].");
                return false;
            }
            // Format casts whole-number values to long, so a fraction must not get through. For
            // such a key, 1:4:3 expands to 1, 2.5, 4 and is refused at 2.5.
            if (whole && v != Math.Floor(v))
            {
                error = FormattableString.Invariant($"--sweep: {key} is a whole number; {v} is not.");
                return false;
            }
            // Repeats are looked for after expansion, so a range whose two ends are equal is
            // refused here too.
            if (!seen.Add(v))
            {
                error = FormattableString.Invariant($"--sweep: the value {v} is given twice.");
                return false;
            }
        }
        axis = new SweepAxis(key, values, whole);
        error = "";
        return true;
    }

    private static bool TryValues(string spec, out List<double> values, out string error)
    {
        values = new List<double>();
        error = "";
        var range = spec.Split(':');
        // Any other number of colons falls through to the comma list, where a piece with a colon
        // fails as a number.
        if (range.Length == 3)
        {
            if (!Number(range[0], out var from) || !Number(range[1], out var to) ||
                !int.TryParse(range[2], NumberStyles.None, C, out int steps) || steps < 2 || steps > MaxValues)
            {
                error = "--sweep: from:to:steps needs two numbers and a whole number of steps from 2 to " + MaxValues.ToString(C) + " (got '" + spec + "').";
                return false;
            }
            // Both ends are included, hence the division by steps - 1: 0:1:5 gives 0, 0.25, 0.5,
            // 0.75, 1. Rounding to nine decimals trims floating-point tails, and the last value is
            // taken as typed so that no rounding can move it past the end.
            for (int i = 0; i < steps; i++)
                values.Add(i == steps - 1 ? to : Math.Round(from + (to - from) * i / (steps - 1), 9));
            return true;
        }
        foreach (var item in spec.Split(','))
        {
            if (!Number(item, out var v))
            {
                error = "--sweep: '" + item.Trim() + "' is not a number.";
                return false;
            }
            values.Add(v);
        }
        if (values.Count > MaxValues)
        {
            error = "--sweep: at most " + MaxValues.ToString(C) + " values.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Exponents are accepted; NaN and the infinities, which TryParse can return, are not.
    /// </summary>
    private static bool Number(string s, out double v) =>
        double.TryParse(s.Trim(), NumberStyles.Float, C, out v) && double.IsFinite(v);
}
