/*
 * Lays out and draws a block of text in the world, splitting it into runs that each have one line,
 * size and colour. Changing the text or the rich text switch only clears two flags; the next Draw
 * then parses the characters into runs and measures them. VisibleText triggers the parse alone,
 * since measuring needs a renderer. Parsing must come first, because measuring reads the runs, the
 * tag-free characters and the line count it leaves behind. Widths and heights are kept at one
 * reference size, so camera zoom, object scale and size changes reuse them through a single
 * factor.
 */
using System.Globalization;
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Text in the world, centred on the object and kept upright; <see cref="size"/> is the line height in world
/// units (times the object's scale). With <see cref="richText"/>, "&lt;size=N%&gt;", "&lt;color=...&gt;" (and their
/// closing tags), "&lt;br&gt;" and "&lt;sprite=N&gt;" (entry N of <see cref="sprites"/>, a square as high as the
/// line) are understood. The text is parsed and measured again only when it changes.
/// </summary>
public sealed class TextRenderer : WorldRenderer
{
    /// <summary>
    /// Pixel height at which runs are measured; Draw multiplies the results by fontPx / 64. A size
    /// of 0.5 at 100 pixels per unit gives 50 pixels, a factor of 0.78125.
    /// </summary>
    internal const float ReferenceSize = 64f;

    private readonly TextBuffer _text = new();
    private float _size = 0.5f;
    private bool _richText = true;
    /// <summary>
    /// Ordered by line, then left to right; Draw and LineHasRun rely on that order.
    /// </summary>
    private readonly List<TextRun> _runs = new(4);
    /// <summary>
    /// Reused between parses; only the first _charCount entries belong to the current text.
    /// </summary>
    private char[] _chars = [];
    private int _charCount;
    private bool _parsed;
    private bool _measured;
    private float[] _lineWidths = new float[1];
    private float[] _lineHeights = new float[1];
    private int _lineCount;

    /// <summary>The pictures "&lt;sprite=N&gt;" refers to.</summary>
    public Sprite?[] sprites = [];

    public string text
    {
        get => _text.ToString();
        set
        {
            if (_text.Set(value ?? "")) Changed();
        }
    }

    /// <summary>Shows these characters: like setting <see cref="text"/>, but without making a string (a value that changes with every hit).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_text.Set(value)) Changed();
    }

    private void Changed()
    {
        _parsed = false;
        _measured = false;
    }

    /// <summary>Line height in world units.</summary>
    public float size
    {
        get => _size;
        // Leaves the cached layout alone, because measurements are taken at ReferenceSize and not
        // at this size.
        set => _size = value;
    }

    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            _parsed = false;
            _measured = false;
        }
    }

    /// <summary>How many times the text was parsed (it changes only when the text does).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>The visible characters (tags removed).</summary>
    public ReadOnlySpan<char> VisibleText
    {
        // The span looks into the reused buffer, so read it before the text changes and is parsed
        // again.
        get
        {
            EnsureParsed();
            return _chars.AsSpan(0, _charCount);
        }
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (_text.Length == 0 || color.a <= 0) return;
        EnsureParsed();
        if (_runs.Count == 0) return;
        if (!_measured) Measure(renderer);

        float fontPx = _size * UniformPixelScale(context);
        if (fontPx <= 0.5f) return;
        float k = fontPx / ReferenceSize;
        var center = PixelCenter(context);

        // The summed line heights centre the block vertically on the object; each line is centred
        // horizontally by its own width.
        float total = 0;
        for (int l = 0; l < _lineCount; l++) total += _lineHeights[l] * k;
        float lineTop = center.Y - total / 2f;
        int run = 0;
        for (int l = 0; l < _lineCount; l++)
        {
            float lineH = _lineHeights[l] * k;
            float x = center.X - _lineWidths[l] * k / 2f;
            // The run index carries on across lines, so each run is visited once.
            for (; run < _runs.Count && _runs[run].Line == l; run++)
            {
                var r = _runs[run];
                float runPx = fontPx * r.SizeScale;
                float h = r.Height * k;
                // A tag's colour replaces the component's, but its alpha is multiplied by the
                // component's, so fading the component fades tagged text too.
                var c = r.HasColor ? r.Color with { a = r.Color.a * color.a } : color;
                if (r.Length > 0) renderer.DrawText(_chars.AsSpan(r.Start, r.Length), new Vector2(x, lineTop + lineH - h), runPx, c);
                else if (HasSprite(r.SpritePlusOne)) sprites[r.SpritePlusOne - 1]!.Draw(renderer, new Rect(x, lineTop + lineH - h, h, h), c);
                x += r.Width * k;
            }
            lineTop += lineH;
        }
    }

    private void Measure(IRenderer renderer)
    {
        // The arrays only grow, so entries past _lineCount may be stale, and those in use are
        // cleared before widths are summed into them.
        if (_lineWidths.Length < _lineCount)
        {
            _lineWidths = new float[_lineCount];
            _lineHeights = new float[_lineCount];
        }
        Array.Clear(_lineWidths, 0, _lineCount);
        Array.Clear(_lineHeights, 0, _lineCount);
        for (int i = 0; i < _runs.Count; i++)
        {
            var r = _runs[i];
            float px = ReferenceSize * r.SizeScale;
            var m = r.Length > 0 ? renderer.MeasureText(_chars.AsSpan(r.Start, r.Length), px)
                : HasSprite(r.SpritePlusOne) ? new Vector2(px, px) : new Vector2(0, px);
            r.Width = m.X;
            // The height is at least the nominal size, which gives empty runs, and so blank lines,
            // their room.
            r.Height = MathF.Max(m.Y, px);
            // TextRun is a struct, so the changed copy has to be written back.
            _runs[i] = r;
            _lineWidths[r.Line] += r.Width;
            _lineHeights[r.Line] = MathF.Max(_lineHeights[r.Line], r.Height);
        }
        _measured = true;
    }

    private void EnsureParsed()
    {
        if (_parsed) return;
        _parsed = true;
        RebuildCount++;
        _runs.Clear();
        // Each source character yields at most one visible character, so a buffer as long as the
        // source cannot overflow.
        if (_chars.Length < _text.Length) _chars = new char[_text.Length];
        _charCount = 0;
        _lineCount = 1;

        var style = new RunStyle(1f, false, Color.white);
        int runStart = 0;
        var s = _text.Chars;
        int i = 0;
        while (i < s.Length)
        {
            char ch = s[i];
            if (ch == '\n')
            {
                EndLine(ref runStart, style);
                i++;
                continue;
            }
            if (_richText && ch == '<')
            {
                int end = s[i..].IndexOf('>');
                // The end index counts from the '<': for "<br>" it is 3, the tag is the 2
                // characters between, and 4 are skipped. Above 1 rules out "<>" and a missing '>'.
                // A tag neither parser accepts falls through and is shown as typed.
                if (end > 1 && TrySpriteTag(s.Slice(i + 1, end - 1), out int spriteIndex))
                {
                    // Text before the sprite becomes its own run first, which keeps the runs in
                    // reading order.
                    CloseRun(ref runStart, style);
                    _runs.Add(new TextRun { Start = _charCount, Length = 0, Line = _lineCount - 1, SizeScale = style.Scale, HasColor = style.HasColor, Color = style.Color, SpritePlusOne = spriteIndex + 1 });
                    i += end + 1;
                    continue;
                }
                if (end > 1 && TryTag(s.Slice(i + 1, end - 1), style, out var next, out bool lineBreak))
                {
                    // Pending characters are closed with the old style, so this must happen before
                    // the new one is taken over.
                    if (lineBreak) EndLine(ref runStart, style);
                    else CloseRun(ref runStart, style);
                    style = next;
                    i += end + 1;
                    continue;
                }
            }
            _chars[_charCount++] = ch;
            i++;
        }
        CloseRun(ref runStart, style);
        // Text that is empty or ends in a line break still gets a run on its last line, so that
        // line has a height.
        if (!LineHasRun(_lineCount - 1)) AddRun(runStart, 0, style);
    }

    /// <summary>A sprite the set holds; a missing one takes no room.</summary>
    private bool HasSprite(int plusOne) => plusOne > 0 && plusOne <= sprites.Length && sprites[plusOne - 1] is not null;

    private static bool TrySpriteTag(ReadOnlySpan<char> tag, out int index)
    {
        index = -1;
        if (!tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase)) return false;
        return int.TryParse(tag[7..].Trim('"'), NumberStyles.Integer, CultureInfo.InvariantCulture, out index) && index >= 0 && index < 1024;
    }

    /// <summary>
    /// Returns false for an unknown tag or bad value, leaving it as visible text. Styles do not
    /// nest: a closing tag goes back to scale 1 or the component's colour, not to the enclosing
    /// tag's value.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, RunStyle style, out RunStyle next, out bool lineBreak)
    {
        lineBreak = false;
        next = style;
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase)) lineBreak = true;
        else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) next = style with { Scale = 1f };
        else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) next = style with { HasColor = false };
        else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim('"');
            bool percent = v.EndsWith('%');
            if (percent) v = v[..^1];
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !float.IsFinite(n) || n <= 0) return false;
            // Both forms become a factor on the component's size: "50%" gives 0.5, and a plain 32
            // gives 32 / 64 = 0.5.
            next = style with { Scale = percent ? n / 100f : n / ReferenceSize };
        }
        else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParse(tag[6..].Trim('"').ToString(), out var c)) return false;
            next = style with { HasColor = true, Color = c };
        }
        else return false;
        return true;
    }

    private void EndLine(ref int runStart, RunStyle style)
    {
        CloseRun(ref runStart, style);
        // A line without runs gets an empty one in the current style, so "a\n\nb" keeps its blank
        // middle line.
        if (!LineHasRun(_lineCount - 1)) AddRun(runStart, 0, style);
        _lineCount++;
    }

    private void CloseRun(ref int runStart, RunStyle style)
    {
        // Nothing is added when no characters came since the last run, as between two adjacent
        // tags.
        if (_charCount == runStart) return;
        AddRun(runStart, _charCount - runStart, style);
        runStart = _charCount;
    }

    private void AddRun(int start, int length, RunStyle style) => _runs.Add(new TextRun
    {
        Start = start, Length = length, Line = _lineCount - 1, SizeScale = style.Scale, HasColor = style.HasColor, Color = style.Color,
    });

    /// <summary>
    /// Checking the last run is enough, since runs are appended in line order.
    /// </summary>
    private bool LineHasRun(int line) => _runs.Count > 0 && _runs[^1].Line == line;

    private readonly record struct RunStyle(float Scale, bool HasColor, Color Color);
}
