/*
 * Builds the offer pictures as sprites whose callbacks paint basic shapes into whatever rectangle
 * they are given. Positions are fractions of the rectangle through P, sizes are fractions of its
 * shorter side through S, and colours pass through T so the caller's tint reaches each shape.
 * Shapes are painted back to front, so the order of the calls matters; both boost pictures finish
 * with Tag to keep the "x2" on top.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The offer pictures, drawn in code: the two boosts.</summary>
public static class OfferSprites
{
    /// <summary>
    /// Each axis scales on its own: in a 200 by 100 rectangle at (10, 20), the fractions (0.5, 0.5)
    /// give (110, 70).
    /// </summary>
    private static Vector2 P(Rect r, float fx, float fy) => new(r.x + fx * r.width, r.y + fy * r.height);

    /// <summary>
    /// Using the shorter side keeps discs round and stops them outgrowing a rectangle that is not
    /// square.
    /// </summary>
    private static float S(Rect r) => MathF.Min(r.width, r.height);

    private static Color T(Color c, Color tint) => UIColor.Multiply(c, tint);

    /// <summary>A coin with a "x2" tag: double income.</summary>
    public static Sprite DoubleIncome() => new("DoubleIncome", (g, r, tint) =>
    {
        float s = S(r);
        var coin = P(r, 0.42f, 0.44f);
        g.DrawDisc(coin, s * 0.34f, T(UISprites.GoldDark, tint));
        // The smaller disc leaves a darker rim, 0.05 of the shorter side wide.
        g.DrawDisc(coin, s * 0.29f, T(UISprites.Gold, tint));
        float size = s * 0.36f;
        var m = g.MeasureText("$", size);
        // Taking off half the measured size centres the sign on the coin.
        g.DrawText("$", coin - m / 2f, size, T(UISprites.GoldDark, tint));
        Tag(g, r, tint);
    });

    /// <summary>A bullet with a lightning bolt and a "x2" tag: double fire rate.</summary>
    public static Sprite DoubleFireRate() => new("DoubleFireRate", (g, r, tint) =>
    {
        float s = S(r);
        g.DrawRectRotated(P(r, 0.4f, 0.5f), new Vector2(s * 0.22f, s * 0.46f), 0f, T(new Color(0.95f, 0.7f, 0.25f), tint));
        g.DrawDisc(P(r, 0.4f, 0.27f), s * 0.11f, T(new Color(0.95f, 0.7f, 0.25f), tint));
        g.DrawRect(new Rect(P(r, 0.29f, 0.7f).X, P(r, 0.29f, 0.7f).Y, s * 0.22f, s * 0.06f), T(new Color(0.7f, 0.45f, 0.1f), tint));
        // The bolt as two triangles (polygons are drawn convex).
        ReadOnlySpan<Vector2> upper = [P(r, 0.47f, 0.28f), P(r, 0.33f, 0.53f), P(r, 0.45f, 0.53f)];
        // This triangle overlaps the upper one around the middle, so the two read as one zigzag.
        ReadOnlySpan<Vector2> lower = [P(r, 0.37f, 0.74f), P(r, 0.51f, 0.47f), P(r, 0.39f, 0.47f)];
        g.DrawPolygon(upper, T(Color.white, tint));
        g.DrawPolygon(lower, T(Color.white, tint));
        Tag(g, r, tint);
    });

    private static void Tag(IRenderer g, Rect r, Color tint)
    {
        float s = S(r);
        // In a 100 by 100 rectangle at the origin the tag spans x 56 to 98 and y 60 to 90, inside
        // the picture.
        var box = new Rect(P(r, 0.56f, 0.6f).X, P(r, 0.56f, 0.6f).Y, s * 0.42f, s * 0.3f);
        g.DrawRoundedRect(box, s * 0.08f, T(new Color(0.9f, 0.2f, 0.3f), tint));
        float size = s * 0.24f;
        var m = g.MeasureText("x2", size);
        g.DrawText("x2", box.center - m / 2f, size, T(Color.white, tint));
    }

    /// <summary>A crescent moon over a pile of coins: money earned while away.</summary>
    public static Sprite OfflineIncome() => new("OfflineIncome", (g, r, tint) =>
    {
        float s = S(r);
        var moon = P(r, 0.38f, 0.34f);
        g.DrawDisc(moon, s * 0.24f, T(new Color(1f, 0.92f, 0.55f), tint));
        // The crescent comes from painting a dark disc over the moon, not from cutting it, so the
        // disc's colour shows on a different background.
        g.DrawDisc(moon + new Vector2(s * 0.12f, -s * 0.08f), s * 0.2f, T(new Color(0.13f, 0.16f, 0.27f), tint));
        for (int i = 0; i < 3; i++)
        {
            // Centres step through 0.78, 0.68 and 0.58 of the height, each coin partly covering
            // the one before.
            var coin = P(r, 0.62f, 0.78f - i * 0.1f);
            g.DrawDisc(coin, s * 0.16f, T(UISprites.GoldDark, tint));
            g.DrawDisc(coin - new Vector2(0, s * 0.02f), s * 0.14f, T(UISprites.Gold, tint));
        }
    });
}
