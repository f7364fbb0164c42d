/*
 * Scans a label's text once, left to right, and turns it into styled runs that hold offsets into
 * the source, so the runs only make sense beside the same text. Parse keeps the current style in
 * locals and the start of the characters not yet emitted in pending; before a style change, break
 * or sprite it flushes those characters under the old style. Value cuts out a tag's value and
 * TryParseSize or TryParseColor checks it, so a tag with a bad value falls through to plain text.
 */
using System.Globalization;

namespace Ballistic.Engine;

/// <summary>
/// Splits rich text into runs. Understood tags: <c>&lt;size=N%&gt;</c> and <c>&lt;size=N&gt;</c> with
/// <c>&lt;/size&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c>, <c>#RRGGBBAA</c> or a colour name with <c>&lt;/color&gt;</c>,
/// <c>&lt;br&gt;</c> and <c>&lt;sprite=N&gt;</c>. Any other tag is kept as plain text; a newline breaks the line.
/// Runs point into the source string, so parsing allocates nothing once the run list has grown.
/// </summary>
public static class RichTextParser
{
    /// <summary>
    /// Limit for saved sizes and saved colours, which have separate stacks, so size and color tags
    /// may overlap without being nested in each other.
    /// </summary>
    private const int MaxNesting = 16;

    /// <summary>
    /// Replaces whatever runs held; empty text leaves it empty. With richText false only line ends
    /// are treated specially and '&lt;' is an ordinary character.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, List<RichTextRun> runs, bool richText = true)
    {
        runs.Clear();
        Span<float> sizeStack = stackalloc float[MaxNesting];
        Span<float> absStack = stackalloc float[MaxNesting];
        Span<Color> colorStack = stackalloc Color[MaxNesting];
        Span<bool> hasColorStack = stackalloc bool[MaxNesting];
        int sizeDepth = 0, colorDepth = 0;
        // While abs is 0 no absolute size is set, and scale applies to the label's own font size.
        float scale = 1f, abs = 0f;
        bool hasColor = false;
        Color color = Color.white;
        int pending = 0;

        // Emits the characters in [from, end) under the style passed in, then moves from up to
        // end; an empty stretch adds no run. Call it before changing the style, or earlier
        // characters would take the new one.
        static void Flush(int end, List<RichTextRun> list, ref int from, float s, float a, bool hc, Color c)
        {
            if (end > from) list.Add(new RichTextRun(RichTextRunKind.Text, from, end - from, s, a, hc, c, -1));
            from = end;
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                runs.Add(new RichTextRun(RichTextRunKind.LineBreak, i, 1, scale, abs, hasColor, color, -1));
                i++;
                pending = i;
                continue;
            }
            // A carriage return is cut out of the text, so a Windows line end gives one break:
            // 'a', CR, LF, 'b' becomes text at 0, a break at 2 and text at 3.
            if (ch == '\r')
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                i++;
                pending = i;
                continue;
            }
            if (ch != '<' || !richText)
            {
                i++;
                continue;
            }
            int close = text[(i + 1)..].IndexOf('>');
            if (close < 0) break;
            // IndexOf counted from i + 1, so this turns close back into an index into text.
            close += i + 1;
            var tag = text.Slice(i + 1, close - i - 1).Trim();
            int end = close + 1;
            if (Is(tag, "br") || Is(tag, "br/") || Is(tag, "br /"))
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                runs.Add(new RichTextRun(RichTextRunKind.LineBreak, i, end - i, scale, abs, hasColor, color, -1));
            }
            else if (Is(tag, "/size"))
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                // Goes back to the last saved size; with none saved, a closing tag resets to the
                // label's own size.
                if (sizeDepth > 0) { sizeDepth--; scale = sizeStack[sizeDepth]; abs = absStack[sizeDepth]; }
                else { scale = 1f; abs = 0f; }
            }
            else if (Is(tag, "/color"))
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                if (colorDepth > 0) { colorDepth--; color = colorStack[colorDepth]; hasColor = hasColorStack[colorDepth]; }
                else hasColor = false;
            }
            else if (Value(tag, "size") is { IsEmpty: false } sizeText && TryParseSize(sizeText, out var newScale, out var newAbs))
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                // Both size forms are saved because the new tag replaces both. With size=50%
                // inside size=20, the inner text is half the label's size, not 10, and the closing
                // tag brings 20 back. At full depth nothing is saved, which keeps the index inside
                // the stack.
                if (sizeDepth < MaxNesting) { sizeStack[sizeDepth] = scale; absStack[sizeDepth] = abs; sizeDepth++; }
                scale = newScale;
                abs = newAbs;
            }
            else if (Value(tag, "color") is { IsEmpty: false } colorText && TryParseColor(colorText, out var newColor))
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                if (colorDepth < MaxNesting) { colorStack[colorDepth] = color; hasColorStack[colorDepth] = hasColor; colorDepth++; }
                color = newColor;
                hasColor = true;
            }
            else if (Value(tag, "sprite") is { IsEmpty: false } spriteText &&
                     int.TryParse(spriteText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) && index >= 0)
            {
                Flush(i, runs, ref pending, scale, abs, hasColor, color);
                // The index is not compared with a sprite list here; the label draws a box when it
                // has no such sprite.
                runs.Add(new RichTextRun(RichTextRunKind.Sprite, i, end - i, scale, abs, hasColor, color, index));
            }
            else
            {
                // not a tag we know: its characters stay in the text
                i++;
                // Only the '<' has been passed and pending has not moved, so the characters stay
                // in the text and a known tag starting before the same '>' can still be found.
                continue;
            }
            // Both positions jump past '>', which keeps the tag's own characters out of the next
            // text run.
            i = end;
            pending = end;
        }
        Flush(text.Length, runs, ref pending, scale, abs, hasColor, color);
    }

    private static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    /// <summary>The value of a "name=value" tag (quotes removed), or empty.</summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> tag, string name)
    {
        // Asks for at least one character beyond the name and '=', so "size=" yields empty. The
        // '=' test below rejects longer names such as "sizes=5".
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return default;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return default;
        var v = rest[1..].Trim();
        // The length test stops a lone quote from being sliced with its end before its start.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v.Trim();
    }

    /// <summary>
    /// Sets one of the two forms and leaves the other neutral: "150%" gives scale 1.5 and absolute
    /// 0, "24px" or "24" gives scale 1 and absolute 24.
    /// </summary>
    private static bool TryParseSize(ReadOnlySpan<char> v, out float scale, out float absolute)
    {
        scale = 1f;
        absolute = 0f;
        bool percent = v.EndsWith("%");
        if (percent) v = v[..^1];
        else if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
        // Float parsing can accept NaN and infinity, so both are refused here along with negative
        // sizes.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || !float.IsFinite(n) || n < 0) return false;
        if (percent) scale = n / 100f;
        else absolute = n;
        return true;
    }

    /// <summary>"#RGB", "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> v, out Color color)
    {
        color = Color.white;
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length == 3)
            {
                if (!TryHex(hex[0], out var r) || !TryHex(hex[1], out var g) || !TryHex(hex[2], out var b)) return false;
                // Multiplying by 17 doubles the hex digit: 8 becomes 136 (0x88) and F becomes 255.
                color = Color.FromBytes((byte)(r * 17), (byte)(g * 17), (byte)(b * 17));
                return true;
            }
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var value)) return false;
            // Six digits carry no alpha, so they move up a byte and get an opaque one: FF8000
            // becomes FF8000FF, read below as 255, 128, 0, 255.
            if (hex.Length == 6) value = (value << 8) | 0xFF;
            color = Color.FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
            return true;
        }
        Span<char> lower = stackalloc char[16];
        // Must come before the lowering, which returns -1 when the buffer is too short and would
        // break the slice. No name below is longer than 16 characters.
        if (v.Length > lower.Length) return false;
        int n = v.ToLowerInvariant(lower);
        switch (lower[..n])
        {
            case "white": color = Color.white; return true;
            case "black": color = Color.black; return true;
            case "red": color = Color.red; return true;
            case "green": color = Color.green; return true;
            case "blue": color = Color.blue; return true;
            case "yellow": color = Color.yellow; return true;
            case "grey" or "gray": color = Color.grey; return true;
            case "orange": color = new Color(1f, 0.5f, 0f); return true;
            case "purple": color = new Color(0.63f, 0.13f, 0.94f); return true;
            case "clear": color = Color.clear; return true;
            default: return false;
        }
    }

    private static bool TryHex(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
