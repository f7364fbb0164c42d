/*
 * Builds the interface icons as sprites whose picture is a drawing callback instead of an image
 * asset. Each public factory returns a new Sprite made from a name and a callback that receives
 * the renderer, the target rectangle and a tint; arguments such as the on state or the level are
 * captured when the sprite is made. Callbacks place points as fractions of the rectangle, take
 * radii and stroke widths from its shorter side, and pass each colour through the tint. Shapes are
 * painted back to front, so the order of the draw calls is part of each picture.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The interface pictures, drawn in code: toggle icons, gear, coin, stars, ad badge and upgrade icons.</summary>
public static class UISprites
{
    /// <summary>
    /// Shared by the coin, the filled star, the value ball and the chevrons, so a change here
    /// recolours them all.
    /// </summary>
    public static readonly Color Gold = new(1f, 0.78f, 0.2f);
    public static readonly Color GoldDark = new(0.85f, 0.55f, 0.08f);

    /// <summary>
    /// Maps fractions to a point in the rectangle: 0, 0 is its x, y corner and 1, 1 the opposite
    /// one. With x = 10 and width 200, fx = 0.25 gives 60. Nothing is clamped, so a fraction
    /// outside 0 to 1 lands outside the icon.
    /// </summary>
    private static Vector2 P(Rect r, float fx, float fy) => new(r.x + fx * r.width, r.y + fy * r.height);

    /// <summary>The part of <paramref name="r"/> between two fractional corners.</summary>
    private static Rect Part(Rect r, float fx0, float fy0, float fx1, float fy1)
    {
        var min = P(r, fx0, fy0);
        var max = P(r, fx1, fy1);
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>
    /// Radii and stroke widths scale with the shorter side, so discs stay round and fit when the
    /// rectangle is not square.
    /// </summary>
    private static float S(Rect r) => MathF.Min(r.width, r.height);

    /// <summary>
    /// A colour drawn without this step would ignore the tint the sprite is drawn with.
    /// </summary>
    private static Color T(Color c, Color tint) => UIColor.Multiply(c, tint);

    /// <summary>A speaker, with sound waves when on and a cross when off.</summary>
    public static Sprite Speaker(bool on) => new(on ? "SoundOn" : "SoundOff", (g, r, tint) =>
    {
        var c = T(Color.white, tint);
        g.DrawRect(Part(r, 0.16f, 0.38f, 0.36f, 0.62f), c);
        // The cone starts at 0.34 while the box ends at 0.36; the small overlap keeps a seam from
        // showing between them.
        ReadOnlySpan<Vector2> cone = [P(r, 0.34f, 0.38f), P(r, 0.56f, 0.18f), P(r, 0.56f, 0.82f), P(r, 0.34f, 0.62f)];
        g.DrawPolygon(cone, c);
        float s = S(r);
        var centre = P(r, 0.56f, 0.5f);
        if (on)
        {
            // Both waves are arcs around the middle of the cone's wide edge. For a shorter side of
            // 100 their bands run from 13 to 19 and from 25 to 31, leaving a gap of 6.
            g.DrawRing(centre, s * 0.13f, s * 0.19f, -45f, 45f, c);
            g.DrawRing(centre, s * 0.25f, s * 0.31f, -50f, 50f, c);
        }
        else
        {
            float w = s * 0.07f;
            g.DrawLine(P(r, 0.66f, 0.38f), P(r, 0.88f, 0.62f), w, c);
            g.DrawLine(P(r, 0.66f, 0.62f), P(r, 0.88f, 0.38f), w, c);
        }
    });

    /// <summary>A phone, with vibration marks when on and struck through when off.</summary>
    public static Sprite Phone(bool on) => new(on ? "VibrationOn" : "VibrationOff", (g, r, tint) =>
    {
        var c = T(Color.white, tint);
        float s = S(r);
        var body = Part(r, 0.34f, 0.14f, 0.66f, 0.86f);
        g.DrawRoundedRectOutline(body, s * 0.07f, s * 0.06f, c);
        g.DrawDisc(P(r, 0.5f, 0.77f), s * 0.035f, c);
        float w = s * 0.05f;
        if (on)
        {
            g.DrawLine(P(r, 0.22f, 0.34f), P(r, 0.22f, 0.66f), w, c);
            g.DrawLine(P(r, 0.1f, 0.4f), P(r, 0.1f, 0.6f), w, c);
            g.DrawLine(P(r, 0.78f, 0.34f), P(r, 0.78f, 0.66f), w, c);
            g.DrawLine(P(r, 0.9f, 0.4f), P(r, 0.9f, 0.6f), w, c);
        }
        else
        {
            g.DrawLine(P(r, 0.18f, 0.16f), P(r, 0.82f, 0.84f), s * 0.07f, c);
        }
    });

    /// <summary>A four-pointed sparkle: large with two small ones beside it when full, small and alone when reduced.</summary>
    public static Sprite Sparkle(bool full) => new(full ? "EffectsFull" : "EffectsReduced", (g, r, tint) =>
    {
        var c = T(Color.white, tint);
        float s = S(r);
        // This overload draws the four-pointed sparkle; the five-pointed rating star comes from
        // DrawStar.
        Star(g, P(r, 0.45f, 0.55f), s * (full ? 0.34f : 0.22f), c);
        if (!full) return;
        Star(g, P(r, 0.8f, 0.22f), s * 0.13f, c);
        g.DrawDisc(P(r, 0.2f, 0.2f), s * 0.05f, c);
    });

    // Two thin diamonds crossed: each is convex, so any polygon fill draws it.
    private static void Star(IRenderer g, Vector2 centre, float size, Color c)
    {
        // Half the width of each diamond at its waist: a size of 34 gives 10.2, so the points stay
        // slim.
        float w = size * 0.3f;
        ReadOnlySpan<Vector2> upright = [centre + new Vector2(0, -size), centre + new Vector2(w, 0), centre + new Vector2(0, size), centre + new Vector2(-w, 0)];
        ReadOnlySpan<Vector2> across = [centre + new Vector2(-size, 0), centre + new Vector2(0, -w), centre + new Vector2(size, 0), centre + new Vector2(0, w)];
        g.DrawPolygon(upright, c);
        g.DrawPolygon(across, c);
    }

    /// <summary>A gear; its hole shows <paramref name="hole"/>.</summary>
    public static Sprite Gear(Color hole) => new("Gear", (g, r, tint) =>
    {
        var c = T(Color.white, tint);
        float s = S(r);
        var centre = r.center;
        for (int i = 0; i < 8; i++)
        {
            // The tooth's position needs radians and its rotation degrees; both step by an eighth
            // of a turn (i = 1 gives pi / 4 and 45), and must change together if the number of
            // teeth does.
            float a = i * MathF.PI / 4f;
            var tooth = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.33f;
            g.DrawRectRotated(tooth, new Vector2(s * 0.16f, s * 0.16f), i * 45f, c);
        }
        // Covers the inner ends of the teeth, which reach from 0.25 to 0.41 of the shorter side,
        // so only their outer parts stick out.
        g.DrawDisc(centre, s * 0.31f, c);
        // The hole is painted over the gear, not cut out, so it must come last and looks open only
        // if its colour matches what lies behind the icon.
        g.DrawDisc(centre, s * 0.12f, T(hole, tint));
    });

    /// <summary>A gold coin with a dollar sign.</summary>
    public static Sprite Coin() => new("Coin", (g, r, tint) =>
    {
        float s = S(r);
        var centre = r.center;
        g.DrawDisc(centre, s * 0.48f, T(GoldDark, tint));
        g.DrawDisc(centre, s * 0.42f, T(Gold, tint));
        g.DrawRing(centre, s * 0.32f, s * 0.36f, 0f, 360f, T(GoldDark, tint));
        float size = s * 0.52f;
        var m = g.MeasureText("$", size);
        // Moving back by half the measured size centres the sign on the coin.
        g.DrawText("$", centre - m / 2f, size, T(GoldDark, tint));
    });

    /// <summary>A five-pointed star: gold when filled, pale grey when empty (a rating star not chosen).</summary>
    public static Sprite Star(bool filled) => new(filled ? "StarOn" : "StarOff", (g, r, tint) =>
    {
        var c = T(filled ? Gold : new Color(0.82f, 0.84f, 0.9f), tint);
        DrawStar(g, r.center, S(r) * 0.48f, c);
    });

    /// <summary>
    /// A star is concave, so it is split into convex pieces: a pentagon through the inner corners
    /// and one triangle for each tip.
    /// </summary>
    private static void DrawStar(IRenderer g, Vector2 centre, float outer, Color c)
    {
        Span<Vector2> tips = stackalloc Vector2[5];
        Span<Vector2> inner = stackalloc Vector2[5];
        float innerR = outer * 0.42f;
        for (int i = 0; i < 5; i++)
        {
            // Tips start at -90 degrees and step by 72; each inner corner lies 36 degrees after
            // its tip, so inner[i] sits between tips i and i + 1.
            float a = -MathF.PI / 2f + i * 2f * MathF.PI / 5f;
            float b = a + MathF.PI / 5f;
            tips[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outer;
            inner[i] = centre + new Vector2(MathF.Cos(b), MathF.Sin(b)) * innerR;
        }
        g.DrawPolygon(inner, c);
        Span<Vector2> tri = stackalloc Vector2[3];
        for (int i = 0; i < 5; i++)
        {
            tri[0] = tips[i];
            tri[1] = inner[i];
            // Adding 4 modulo 5 gives the previous inner corner without a negative index: for i =
            // 0 it is inner[4], 36 degrees before the first tip.
            tri[2] = inner[(i + 4) % 5];
            g.DrawPolygon(tri, c);
        }
    }

    /// <summary>The "watch an ad" mark: a play triangle in a rounded box.</summary>
    public static Sprite AdBadge() => new("AdBadge", (g, r, tint) =>
    {
        float s = S(r);
        // Centred on the rectangle; a shorter side of 100 gives a box of 96 by 72.
        var box = new Rect(r.center.X - s * 0.48f, r.center.Y - s * 0.36f, s * 0.96f, s * 0.72f);
        g.DrawRoundedRect(box, s * 0.16f, T(Color.white, tint));
        ReadOnlySpan<Vector2> play = [P(r, 0.4f, 0.32f), P(r, 0.66f, 0.5f), P(r, 0.4f, 0.68f)];
        g.DrawPolygon(play, T(new Color(0.95f, 0.45f, 0.1f), tint));
    });

    /// <summary>A shield with a tick: privacy.</summary>
    public static Sprite Shield() => new("Shield", (g, r, tint) =>
    {
        var c = T(Color.white, tint);
        // The six corners run in order around a convex outline, as in the other polygons here;
        // keep both properties when moving a point.
        ReadOnlySpan<Vector2> shield = [P(r, 0.5f, 0.12f), P(r, 0.82f, 0.24f), P(r, 0.78f, 0.6f), P(r, 0.5f, 0.88f), P(r, 0.22f, 0.6f), P(r, 0.18f, 0.24f)];
        g.DrawPolygon(shield, c);
        float w = S(r) * 0.07f;
        var tick = T(new Color(0.2f, 0.3f, 0.5f), tint);
        g.DrawLine(P(r, 0.36f, 0.48f), P(r, 0.47f, 0.6f), w, tick);
        g.DrawLine(P(r, 0.47f, 0.6f), P(r, 0.66f, 0.36f), w, tick);
    });

    /// <summary>A gun seen from above with <paramref name="level"/> + 1 chevrons.</summary>
    public static Sprite Gun(int level) => new("Gun" + level, (g, r, tint) =>
    {
        float s = S(r);
        var centre = P(r, 0.5f, 0.58f);
        // The barrel goes first so that the discs of the body cover its near end.
        g.DrawRectRotated(P(r, 0.5f, 0.32f), new Vector2(s * 0.14f, s * 0.42f), 0f, T(new Color(0.3f, 0.33f, 0.4f), tint));
        g.DrawDisc(centre, s * 0.26f, T(new Color(0.35f, 0.62f, 0.95f), tint));
        g.DrawDisc(centre, s * 0.14f, T(new Color(0.2f, 0.38f, 0.7f), tint));
        Chevrons(g, r, level, tint);
    });

    /// <summary>A ball with <paramref name="level"/> + 1 chevrons; with <paramref name="fast"/> it trails speed lines.</summary>
    public static Sprite Ball(int level, bool fast) => new((fast ? "BallSpeed" : "BallValue") + level, (g, r, tint) =>
    {
        float s = S(r);
        var centre = P(r, 0.56f, 0.48f);
        if (fast)
        {
            // The lines end slightly inside the ball's edge in a square icon, and the disc drawn
            // after them hides those ends.
            var line = T(new Color(1, 1, 1, 0.7f), tint);
            g.DrawLine(P(r, 0.1f, 0.38f), P(r, 0.32f, 0.38f), s * 0.05f, line);
            g.DrawLine(P(r, 0.04f, 0.5f), P(r, 0.3f, 0.5f), s * 0.05f, line);
            g.DrawLine(P(r, 0.1f, 0.62f), P(r, 0.32f, 0.62f), s * 0.05f, line);
        }
        g.DrawDisc(centre, s * 0.28f, T(fast ? new Color(1f, 0.42f, 0.35f) : Gold, tint));
        g.DrawDisc(centre - new Vector2(s * 0.09f, s * 0.09f), s * 0.08f, T(new Color(1, 1, 1, 0.6f), tint));
        if (!fast)
        {
            float size = s * 0.3f;
            var m = g.MeasureText("$", size);
            g.DrawText("$", centre - m / 2f, size, T(GoldDark, tint));
        }
        Chevrons(g, r, level, tint);
    });

    private static void Chevrons(IRenderer g, Rect r, int level, Color tint)
    {
        float s = S(r);
        // At least one and at most six chevrons are drawn: level 0 gives 1, while level 5 and
        // above give 6, although the sprite's name still carries the real level.
        int n = Math.Clamp(level + 1, 1, 6);
        var c = T(Gold, tint);
        float w = s * 0.045f;
        // Centres the row on 0.5 with a step of 0.14: three chevrons sit at 0.36, 0.5 and 0.64.
        // Six span 0.1 to 0.9 including their arms, so a higher cap would need a smaller step.
        float x0 = 0.5f - (n - 1) * 0.07f;
        for (int i = 0; i < n; i++)
        {
            float x = x0 + i * 0.14f;
            g.DrawLine(P(r, x - 0.05f, 0.9f), P(r, x, 0.84f), w, c);
            g.DrawLine(P(r, x, 0.84f), P(r, x + 0.05f, 0.9f), w, c);
        }
    }
}
