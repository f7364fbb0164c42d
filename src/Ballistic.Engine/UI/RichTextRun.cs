namespace Ballistic.Engine;

/// <summary>
/// One styled piece of a parsed rich text: a span of the source string (<see cref="start"/>, <see cref="length"/>),
/// a sprite glyph or a line break. <see cref="sizeScale"/> multiplies the label's font size unless
/// <see cref="absoluteSize"/> is set (canvas units); <see cref="color"/> applies when <see cref="hasColor"/>.
/// </summary>
public readonly record struct RichTextRun(
    RichTextRunKind kind,
    int start,
    int length,
    float sizeScale,
    float absoluteSize,
    bool hasColor,
    Color color,
    int spriteIndex)
{
    public float FontSize(float baseSize) => absoluteSize > 0 ? absoluteSize : baseSize * sizeScale;
}
