namespace Ballistic.Engine;

public enum RichTextRunKind : byte
{
    /// <summary>Characters of the source text.</summary>
    Text = 0,
    /// <summary>A sprite glyph (index into the label's sprite list).</summary>
    Sprite = 1,
    /// <summary>A forced line break.</summary>
    LineBreak = 2,
}
