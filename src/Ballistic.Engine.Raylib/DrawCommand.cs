using RlColor = Raylib_cs.Color;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// One draw call as raylib gets it: window pixels, the colour, the scissor in effect, and up to seven numbers whose
/// meaning depends on <see cref="Kind"/> (a stamp: centre, size of a picture pixel, degrees, its cell in the atlas). A text's bytes live in the <see cref="DrawRecording"/> that holds it.
/// </summary>
internal struct DrawCommand
{
    public DrawKind Kind;
    public RlColor Color;
    public float A, B, C, D, E, F, G;
    public int ClipX, ClipY, ClipWidth, ClipHeight;
    public int TextStart, TextLength;

    /// <summary>A stamp's cell size in the atlas, and the atlas generation the cell belongs to.</summary>
    public int SlotWidth, SlotHeight, Atlas;

    /// <summary>Same call, same numbers, same scissor (texts are compared by the recording).</summary>
    public readonly bool SameCall(in DrawCommand o) =>
        Kind == o.Kind && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
        && A == o.A && B == o.B && C == o.C && D == o.D && E == o.E && F == o.F && G == o.G
        && ClipX == o.ClipX && ClipY == o.ClipY && ClipWidth == o.ClipWidth && ClipHeight == o.ClipHeight
        && TextLength == o.TextLength && SlotWidth == o.SlotWidth && SlotHeight == o.SlotHeight && Atlas == o.Atlas;
}
