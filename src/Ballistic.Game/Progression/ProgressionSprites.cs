/*
 * Builds sprites from drawing callbacks that lay out simple shapes as fractions of the target
 * rectangle, so each picture scales with it. Positions go through P and Part, radii and outline
 * widths through S, and colours through T, which applies the caller's tint. Later shapes cover
 * earlier ones, so the order of the draw calls is part of each picture.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The tutorial's and the locked areas' pictures, drawn in code: the pointing hand and the padlock.</summary>
public static class ProgressionSprites
{
    /// <summary>Where the fingertip of <see cref="Hand"/> is, as a pivot (0..1, y up).</summary>
    public static readonly Vector2 HandFingertipPivot = new(0.4f, 0.97f);

    private static readonly Color Skin = new(1f, 0.86f, 0.72f);
    private static readonly Color Outline = new(0.16f, 0.12f, 0.12f);
    private static readonly Color Cuff = new(0.33f, 0.5f, 0.98f);

    /// <summary>
    /// Here y fractions grow downward: the finger's top at 0.03 is the pivot's 0.97 measured
    /// upward.
    /// </summary>
    private static Vector2 P(Rect r, float fx, float fy) => new(r.x + fx * r.width, r.y + fy * r.height);

    private static Rect Part(Rect r, float fx0, float fy0, float fx1, float fy1)
    {
        var min = P(r, fx0, fy0);
        var max = P(r, fx1, fy1);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Grow(Rect r, float by) => Rect.MinMax(r.x - by, r.y - by, r.x + r.width + by, r.y + r.height + by);

    /// <summary>
    /// The shorter side, so radii stay round when the rectangle is not square.
    /// </summary>
    private static float S(Rect r) => MathF.Min(r.width, r.height);

    private static Color T(Color c, Color tint) => UIColor.Multiply(c, tint);

    /// <summary>A hand pointing up with its index finger; the fingertip is at <see cref="HandFingertipPivot"/>.</summary>
    public static Sprite Hand() => new("TutorialHand", (g, r, tint) =>
    {
        float s = S(r);
        float o = s * 0.035f;
        var finger = Part(r, 0.32f, 0.03f, 0.48f, 0.56f);
        var palm = Part(r, 0.26f, 0.4f, 0.84f, 0.86f);
        var knuckle1 = Part(r, 0.48f, 0.36f, 0.62f, 0.56f);
        var knuckle2 = Part(r, 0.6f, 0.39f, 0.73f, 0.58f);
        var knuckle3 = Part(r, 0.71f, 0.43f, 0.84f, 0.61f);
        var thumbAt = P(r, 0.24f, 0.6f);
        // Both sides use s, so the rotated thumb keeps its proportions in a stretched rectangle.
        var thumbSize = new Vector2(s * 0.14f, s * 0.3f);
        var cuff = Part(r, 0.3f, 0.84f, 0.82f, 0.99f);

        // The outline first, then the fill over it.
        foreach (var part in (ReadOnlySpan<Rect>)[finger, palm, knuckle1, knuckle2, knuckle3])
            g.DrawRoundedRect(Grow(part, o), s * 0.09f, T(Outline, tint));
        g.DrawRectRotated(thumbAt, thumbSize + new Vector2(o * 2, o * 2), -35f, T(Outline, tint));
        g.DrawRoundedRect(Grow(cuff, o), s * 0.04f, T(Outline, tint));

        // Every outline is already down, so these fills hide the outline wherever parts overlap
        // and the hand reads as one shape.
        g.DrawRectRotated(thumbAt, thumbSize, -35f, T(Skin, tint));
        foreach (var part in (ReadOnlySpan<Rect>)[palm, finger, knuckle1, knuckle2, knuckle3])
            g.DrawRoundedRect(part, s * 0.08f, T(Skin, tint));
        // Drawn after the palm, whose lower end (0.86) reaches past the cuff's top (0.84).
        g.DrawRoundedRect(cuff, s * 0.04f, T(Cuff, tint));
        // The fingernail.
        g.DrawRoundedRect(Part(r, 0.35f, 0.06f, 0.45f, 0.16f), s * 0.03f, T(new Color(1f, 0.95f, 0.9f), tint));
    });

    /// <summary>A padlock.</summary>
    public static Sprite Padlock() => new("Padlock", (g, r, tint) =>
    {
        float s = S(r);
        var c = P(r, 0.5f, 0.36f);
        g.DrawRing(c, s * 0.2f, s * 0.29f, 180f, 360f, T(new Color(0.78f, 0.8f, 0.86f), tint));
        // In a square, the legs' outer edges (0.21 and 0.79) meet the ring's, 0.5 ± 0.29. They
        // start just above the ring's centre and run to 0.5, so the body, drawn next from 0.46,
        // hides their ends.
        g.DrawRect(Part(r, 0.21f, 0.34f, 0.29f, 0.5f), T(new Color(0.78f, 0.8f, 0.86f), tint));
        g.DrawRect(Part(r, 0.71f, 0.34f, 0.79f, 0.5f), T(new Color(0.78f, 0.8f, 0.86f), tint));
        g.DrawRoundedRect(Part(r, 0.14f, 0.46f, 0.86f, 0.94f), s * 0.1f, T(UISprites.Gold, tint));
        g.DrawDisc(P(r, 0.5f, 0.64f), s * 0.07f, T(UISprites.GoldDark, tint));
        g.DrawRect(Part(r, 0.47f, 0.64f, 0.53f, 0.8f), T(UISprites.GoldDark, tint));
    });

    /// <summary>Three dots: an ad is loading.</summary>
    public static Sprite Loading() => new("AdLoadingDots", (g, r, tint) =>
    {
        float s = S(r);
        // Centres at 0.25, 0.5 and 0.75 of the width; in a square, a radius of 0.09 leaves gaps of
        // 0.07.
        for (int i = 0; i < 3; i++) g.DrawDisc(P(r, 0.25f + i * 0.25f, 0.5f), s * 0.09f, T(Color.white, tint));
    });
}
