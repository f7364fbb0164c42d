/*
 * Breaks parsed runs into lines and records where each piece goes, for Text to draw. Text asks
 * IsCurrent first and calls Build only when an input differs. Build sends words and sprites
 * through Add, which places them at the pen position _x, and Advance moves the pen; EndLine stores
 * the finished line and resets the per-line state. Pieces refer to runs and text by index, so they
 * must be read with the same ones that were passed to Build.
 */
namespace Ballistic.Engine;

/// <summary>
/// Lines and placed pieces of a parsed rich text, in canvas units from the top-left of the text block.
/// Rebuilt only when the text, font size, wrap width or measuring renderer changed.
/// </summary>
internal sealed class TextLayout
{
    internal struct Piece
    {
        public int run;
        public int start;
        public int length;
        public float x;
        public float width;
        public float size;
        /// <summary>
        /// Index into Lines; the entry exists only once EndLine has closed that line.
        /// </summary>
        public int line;
    }

    internal struct Line
    {
        public float top;
        /// <summary>
        /// Leaves out trailing spaces, so they don't shift centred or right-aligned text.
        /// </summary>
        public float width;
        public float height;
    }

    public readonly List<Piece> Pieces = new();
    public readonly List<Line> Lines = new();

    public float Height { get; private set; }

    public float Width { get; private set; }

    /// <summary>
    /// Text revisions start at 0 and only count up, so the first check fails and forces a build.
    /// </summary>
    private int _revision = -1;
    private float _fontSize, _maxWidth, _lineSpacing;
    private IRenderer? _measurer;

    // building state
    private float _x, _lineHeight, _contentWidth;
    /// <summary>
    /// True when the current line was started by wrapping, not by a forced break.
    /// </summary>
    private bool _wrappedLine;

    public bool IsCurrent(int revision, float fontSize, float maxWidth, float lineSpacing, IRenderer measurer) =>
        revision == _revision && fontSize == _fontSize && maxWidth == _maxWidth && lineSpacing == _lineSpacing &&
        ReferenceEquals(measurer, _measurer);

    public void Build(ReadOnlySpan<char> text, List<RichTextRun> runs, int revision, float fontSize, float maxWidth, float lineSpacing, IRenderer measurer)
    {
        _revision = revision;
        _fontSize = fontSize;
        _maxWidth = maxWidth;
        _lineSpacing = lineSpacing;
        _measurer = measurer;
        Pieces.Clear();
        Lines.Clear();
        Height = 0;
        Width = 0;
        _x = _lineHeight = _contentWidth = 0;
        _wrappedLine = false;
        // A zero, negative or infinite width turns wrapping off.
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);

        for (int ri = 0; ri < runs.Count; ri++)
        {
            var run = runs[ri];
            float size = run.FontSize(fontSize);
            switch (run.kind)
            {
                case RichTextRunKind.LineBreak:
                    _lineHeight = MathF.Max(_lineHeight, size * lineSpacing);
                    EndLine(false);
                    break;
                case RichTextRunKind.Sprite:
                    // A sprite is as wide as its font size. It wraps only if the line already
                    // holds something, so an oversized one adds no empty line before it.
                    if (wrap && _x > 0 && _x + size > maxWidth) EndLine(true);
                    Add(ri, run.start, 0, size, size, false);
                    break;
                default:
                    LayOutText(text, ri, run, size, wrap, maxWidth, measurer);
                    break;
            }
        }
        // Closes the last line even when it is empty, so text ending in a break gets one more
        // line.
        EndLine(false);
    }

    private void LayOutText(ReadOnlySpan<char> text, int ri, RichTextRun run, float size, bool wrap, float maxWidth, IRenderer measurer)
    {
        int p = run.start, end = run.start + run.length;
        while (p < end)
        {
            bool space = text[p] == ' ';
            int q = p + 1;
            while (q < end && (text[q] == ' ') == space) q++;
            if (space && _x == 0 && _wrappedLine)
            {
                p = q;
                continue;
            }
            float w = measurer.MeasureText(text.Slice(p, q - p), size).X;
            // Spaces may overhang the edge; only words wrap. At width 100 with the pen at 70, a
            // word of 30 stays and one of 31 moves down, where the next test checks it against a
            // full line.
            if (!space && wrap && _x > 0 && _x + w > maxWidth + 0.01f)
            {
                EndLine(true);
            }
            if (!space && wrap && _x == 0 && w > maxWidth + 0.01f && q - p > 1)
            {
                // a word longer than the line: break it where it stops fitting
                int k = 1;
                while (p + k < q && measurer.MeasureText(text.Slice(p, k + 1), size).X <= maxWidth) k++;
                Add(ri, p, k, measurer.MeasureText(text.Slice(p, k), size).X, size, true);
                EndLine(true);
                p += k;
                continue;
            }
            Add(ri, p, q - p, w, size, !space);
            p = q;
        }
    }

    private void Add(int run, int start, int length, float width, float size, bool content)
    {
        int line = Lines.Count;
        int last = Pieces.Count - 1;
        if (length > 0 && last >= 0)
        {
            var prev = Pieces[last];
            // Extends the previous piece when the characters follow on in the same run and line,
            // so "ab cd" is drawn as one piece. Sprites have length 0 and stay separate.
            if (prev.run == run && prev.line == line && prev.length > 0 && prev.start + prev.length == start)
            {
                prev.length += length;
                prev.width = _x + width - prev.x;
                Pieces[last] = prev;
                Advance(width, size, content || length == 0);
                return;
            }
        }
        Pieces.Add(new Piece { run = run, start = start, length = length, x = _x, width = width, size = size, line = line });
        Advance(width, size, content || length == 0);
    }

    private void Advance(float width, float size, bool content)
    {
        _x += width;
        // After "ab" at 20 and a space of 10, _x is 30 but this stays 20 until another word
        // follows.
        if (content) _contentWidth = _x;
        _lineHeight = MathF.Max(_lineHeight, size * _lineSpacing);
    }

    private void EndLine(bool wrapped)
    {
        // A line with nothing on it takes its height from the label's base font size.
        float h = _lineHeight > 0 ? _lineHeight : _fontSize * _lineSpacing;
        Lines.Add(new Line { top = Height, width = _contentWidth, height = h });
        Height += h;
        Width = MathF.Max(Width, _contentWidth);
        _x = _lineHeight = _contentWidth = 0;
        _wrappedLine = wrapped;
    }
}
