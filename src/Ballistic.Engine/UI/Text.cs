using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A label with rich text (see <see cref="RichTextParser"/>), drawn in its rectangle with the given alignment and
/// wrapped at spaces to the rectangle's width. The font size is in canvas units. Setting the same string again
/// does nothing; a new string is parsed once into runs, and the line layout is rebuilt only when the text, size
/// or width changes.
/// </summary>
public sealed class Text : Graphic
{
    private readonly TextBuffer _text = new();
    private bool _richText = true;
    private readonly List<RichTextRun> _runs = new();
    private readonly TextLayout _layout = new();

    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool enableWordWrapping = true;
    public float lineSpacing = 1f;

    /// <summary>The pictures of <c>&lt;sprite=N&gt;</c> tags; a missing one draws a placeholder box.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();

    public string text
    {
        get => _text.ToString();
        set
        {
            if (_text.Set(value ?? string.Empty)) Parse();
        }
    }

    /// <summary>Shows these characters: like setting <see cref="text"/>, but without making a string (a label that changes every frame).</summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (_text.Set(value)) Parse();
    }

    /// <summary>Whether the label shows exactly these characters.</summary>
    public bool Shows(ReadOnlySpan<char> value) => value.SequenceEqual(_text.Chars);

    private ReadOnlySpan<char> Chars => _text.Chars;

    public bool richText
    {
        get => _richText;
        set
        {
            if (_richText == value) return;
            _richText = value;
            Parse();
        }
    }

    /// <summary>Counts the parses of this label's text (layout caches follow it).</summary>
    public int Revision { get; private set; }

    public IReadOnlyList<RichTextRun> Runs => _runs;

    public HorizontalAlignment horizontalAlignment
    {
        get => (HorizontalAlignment)((int)alignment % 3);
        set => alignment = (TextAnchor)((int)alignment / 3 * 3 + (int)value);
    }

    public VerticalAlignment verticalAlignment
    {
        get => (VerticalAlignment)((int)alignment / 3);
        set => alignment = (TextAnchor)((int)value * 3 + (int)alignment % 3);
    }

    /// <summary>The text without its tags (sprites and breaks left out).</summary>
    public string GetParsedText()
    {
        var sb = new System.Text.StringBuilder(_text.Length);
        foreach (var r in _runs)
        {
            if (r.kind == RichTextRunKind.Text) sb.Append(Chars.Slice(r.start, r.length));
            else if (r.kind == RichTextRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Width and height of the unwrapped text in canvas units, measured by <paramref name="measurer"/>.</summary>
    public Vector2 GetPreferredSize(IRenderer measurer)
    {
        var layout = new TextLayout();
        layout.Build(Chars, _runs, Revision, fontSize, float.PositiveInfinity, lineSpacing, measurer);
        return new Vector2(layout.Width, layout.Height);
    }

    private void Parse()
    {
        RichTextParser.Parse(Chars, _runs, _richText);
        Revision++;
    }

    protected internal override void OnDraw(IRenderer renderer, UIDrawContext context)
    {
        if (_runs.Count == 0) return;
        var baseColor = UIColor.Fade(EffectiveColor, context.Alpha);
        if (baseColor.a <= 0) return;
        var r = rectTransform.rect;
        float maxWidth = enableWordWrapping ? r.width : float.PositiveInfinity;
        if (!_layout.IsCurrent(Revision, fontSize, maxWidth, lineSpacing, renderer))
            _layout.Build(Chars, _runs, Revision, fontSize, maxWidth, lineSpacing, renderer);

        var unit = context.ToPixelSize(Vector2.One);
        if (unit.Y <= 0.0001f || unit.X <= 0.0001f) return;
        float hx = (int)alignment % 3 * 0.5f;
        float vy = (int)alignment / 3 * 0.5f;
        var origin = context.ToPixel(new Vector2(r.xMin, r.yMax));
        float blockTop = (r.height - _layout.Height) * vy;
        var stateTint = UIColor.Multiply(tint, TransitionTint);
        var pieces = _layout.Pieces;
        var lines = _layout.Lines;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var line = lines[piece.line];
            var run = _runs[piece.run];
            float x = (r.width - line.width) * hx + piece.x;
            float y = blockTop + line.top + line.height - piece.size * lineSpacing + piece.size * (lineSpacing - 1f) / 2f;
            var topLeft = new Vector2(origin.X + x * unit.X, origin.Y + y * unit.Y);
            var col = baseColor;
            if (run.hasColor)
                col = UIColor.Fade(UIColor.Multiply(run.color, stateTint) with { a = run.color.a * color.a * stateTint.a }, context.Alpha);
            if (run.kind == RichTextRunKind.Sprite)
            {
                var box = new Rect(topLeft.X, topLeft.Y, piece.size * unit.X, piece.size * unit.Y);
                var sprite = run.spriteIndex < sprites.Length ? sprites[run.spriteIndex] : null;
                if (sprite is not null) sprite.Draw(renderer, box, UIColor.Fade(Color.white, col.a));
                else renderer.DrawRoundedRectOutline(box, box.height * 0.15f, MathF.Max(1f, box.height * 0.08f), col);
                continue;
            }
            renderer.DrawText(Chars.Slice(piece.start, piece.length), topLeft, piece.size * unit.Y, col);
        }
    }
}
