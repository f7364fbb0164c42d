namespace Ballistic.Engine;

/// <summary>A stretch of one line of world text drawn with one size and colour.</summary>
internal struct TextRun
{
    public int Start;
    public int Length;
    public int Line;
    public float SizeScale;
    public bool HasColor;
    public Color Color;
    /// <summary>0 for text; N + 1 for sprite N of the renderer's sprite set, drawn as a square of the run's height.</summary>
    public int SpritePlusOne;
    /// <summary>Width and height at <see cref="TextRenderer.ReferenceSize"/> pixels, filled when first drawn.</summary>
    public float Width;
    public float Height;
}
