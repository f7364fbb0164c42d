using System.Globalization;

namespace Ballistic.Game;

/// <summary>
/// The text on a ball: the money text of its value with a trailing unit letter drawn smaller
/// ("1.5" + "&lt;size=70%&gt;" + "K"). Texts are formatted into a stack buffer and looked up in a bounded cache,
/// so a ball hit many times a second builds each distinct text once.
/// </summary>
public static class BallValueText
{
    public const string UNIT_SIZE = "<size=70%>";
    private const int MaxCached = 4096;

    /// <summary>Enough for the widest double in any of the money formats.</summary>
    public const int MaxChars = 330;

    private static readonly Dictionary<string, string> s_cache = new(256, StringComparer.Ordinal);
    private static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_lookup =
        s_cache.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A floating income label: a smaller dollar sign and the money text of <paramref name="income"/>.</summary>
    public static string Gain(double income)
    {
        Span<char> text = stackalloc char[MaxChars + 32];
        DollarGain.PREFIX.AsSpan().CopyTo(text);
        int n = DollarGain.PREFIX.Length;
        n += Format(income, false, text[n..]);
        return Cached(text[..n]);
    }

    /// <summary>The ball text of <paramref name="shownValue"/> (the base value times the map multiplier).</summary>
    public static string For(double shownValue)
    {
        Span<char> raw = stackalloc char[MaxChars];
        int n = Format(shownValue, false, raw);
        Span<char> text = stackalloc char[MaxChars + 16];
        int m;
        char last = raw[n - 1];
        if (!char.IsAsciiDigit(last))
        {
            raw[..(n - 1)].CopyTo(text);
            UNIT_SIZE.AsSpan().CopyTo(text[(n - 1)..]);
            m = n - 1 + UNIT_SIZE.Length;
            text[m++] = last;
        }
        else
        {
            raw[..n].CopyTo(text);
            m = n;
        }
        return Cached(text[..m]);
    }

    /// <summary>How much smaller than normal a ball text must be drawn to fit on the ball: 1 up to three characters and a dot.</summary>
    public static float FitScale(string ballText)
    {
        float wide = 0;
        bool unit = ballText.Length > UNIT_SIZE.Length
            && ballText.AsSpan(ballText.Length - 1 - UNIT_SIZE.Length, UNIT_SIZE.Length).SequenceEqual(UNIT_SIZE);
        int end = unit ? ballText.Length - UNIT_SIZE.Length - 1 : ballText.Length;
        for (int i = 0; i < end; i++) wide += ballText[i] == '.' ? 0.4f : 1f;
        if (unit) wide += 0.8f;
        return wide <= 3.2f ? 1f : 3.2f / wide;
    }

    private static string Cached(ReadOnlySpan<char> key)
    {
        if (s_lookup.TryGetValue(key, out var cached)) return cached;
        if (s_cache.Count >= MaxCached) s_cache.Clear();
        var s = key.ToString();
        s_cache[s] = s;
        return s;
    }

    /// <summary>
    /// Writes what <see cref="Utility.FormatBigNumbers"/> returns for the same arguments into
    /// <paramref name="dest"/> (<see cref="MaxChars"/> characters are enough for any double) and returns its length.
    /// </summary>
    public static int Format(double num, bool showUpTo10k, Span<char> dest)
    {
        double threshold = showUpTo10k ? 9999 : 999;
        var inv = CultureInfo.InvariantCulture;
        string? format = null;
        if (num > 999999999 || num < -999999999) format = "0,,,.##B";
        else if (num > 999999 || num < -999999) format = "0,,.#M";
        else if (num > threshold || num < -threshold) format = "0,.#K";
        else if (!(num >= 0.1))
        {
            dest[0] = '0';
            return 1;
        }
        if (!num.TryFormat(dest, out int written, format ?? "####", inv) || written == 0)
        {
            dest[0] = '0';
            return 1;
        }
        return written;
    }
}
