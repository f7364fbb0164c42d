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

    // One cache per thread: the game has one, and worlds run side by side on other threads (tests) keep their own.
    [ThreadStatic] private static Dictionary<string, string>? t_cache;

    /// <summary>Room for any text <see cref="Gain(double, Span{char})"/> or <see cref="For(double, Span{char})"/> writes.</summary>
    public const int MaxLabelChars = MaxChars + 32;

    /// <summary>A floating income label: a smaller dollar sign and the money text of <paramref name="income"/>.</summary>
    public static string Gain(double income)
    {
        Span<char> text = stackalloc char[MaxLabelChars];
        return Cached(text[..Gain(income, text)]);
    }

    /// <summary>Writes the income label into <paramref name="text"/> (<see cref="MaxLabelChars"/> long) and returns its length.</summary>
    public static int Gain(double income, Span<char> text)
    {
        DollarGain.PREFIX.AsSpan().CopyTo(text);
        int n = DollarGain.PREFIX.Length;
        return n + Format(income, false, text[n..]);
    }

    /// <summary>The ball text of <paramref name="shownValue"/> (the base value times the map multiplier).</summary>
    public static string For(double shownValue)
    {
        Span<char> text = stackalloc char[MaxLabelChars];
        return Cached(text[..For(shownValue, text)]);
    }

    /// <summary>Writes the ball text into <paramref name="text"/> (<see cref="MaxLabelChars"/> long) and returns its length.</summary>
    public static int For(double shownValue, Span<char> text)
    {
        Span<char> raw = stackalloc char[MaxChars];
        int n = Format(shownValue, false, raw);
        char last = raw[n - 1];
        if (char.IsAsciiDigit(last))
        {
            raw[..n].CopyTo(text);
            return n;
        }
        raw[..(n - 1)].CopyTo(text);
        UNIT_SIZE.AsSpan().CopyTo(text[(n - 1)..]);
        int m = n - 1 + UNIT_SIZE.Length;
        text[m++] = last;
        return m;
    }

    /// <summary>How much smaller than normal a ball text must be drawn to fit on the ball: 1 up to three characters and a dot.</summary>
    public static float FitScale(ReadOnlySpan<char> ballText)
    {
        float wide = 0;
        bool unit = ballText.Length > UNIT_SIZE.Length
            && ballText.Slice(ballText.Length - 1 - UNIT_SIZE.Length, UNIT_SIZE.Length).SequenceEqual(UNIT_SIZE);
        int end = unit ? ballText.Length - UNIT_SIZE.Length - 1 : ballText.Length;
        for (int i = 0; i < end; i++) wide += ballText[i] == '.' ? 0.4f : 1f;
        if (unit) wide += 0.8f;
        return wide <= 3.2f ? 1f : 3.2f / wide;
    }

    private static string Cached(ReadOnlySpan<char> key)
    {
        var cache = t_cache ??= new Dictionary<string, string>(256, StringComparer.Ordinal);
        if (cache.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(key, out var cached)) return cached;
        if (cache.Count >= MaxCached) cache.Clear();
        var s = key.ToString();
        cache[s] = s;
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
