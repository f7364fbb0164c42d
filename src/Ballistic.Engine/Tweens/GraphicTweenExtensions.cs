using System.Numerics;

namespace Ballistic.Engine;

/// <summary>Colour, fade and fill tweens of images and labels; each tween's target is the graphic.</summary>
public static class GraphicTweenExtensions
{
    public static Tweener DoColor(this Graphic g, Color end, float duration) =>
        Tweens.Create(TweenProperty.GraphicColor, g, new Vector4(end.r, end.g, end.b, end.a), duration);

    /// <summary>Tweens only the alpha.</summary>
    public static Tweener DoFade(this Graphic g, float alpha, float duration) =>
        Tweens.Create(TweenProperty.GraphicAlpha, g, new Vector4(alpha, 0, 0, 0), duration);

    public static Tweener DoFillAmount(this Image image, float end, float duration) =>
        Tweens.Create(TweenProperty.FillAmount, image, new Vector4(end, 0, 0, 0), duration);

    public static int DoKill(this Graphic g, bool complete = false) => Tweens.Kill(g, complete);
}
