namespace Ballistic.Engine;

/// <summary>Colour arithmetic used by the UI (tints multiply).</summary>
public static class UIColor
{
    public static Color Multiply(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static Color Fade(Color c, float alpha) => c with { a = c.a * alpha };
}
