/*
 * Each factory returns a Sprite whose callback draws the picture into whatever rectangle it is
 * given. Sizes are fractions of the shorter side, so a picture keeps its proportions in a
 * rectangle that is not square. Y grows downwards, and later shapes cover earlier ones, so the
 * order of the draw calls matters.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>The pictures of the merge row and the cells, drawn in code: gun icons per level, the mystery box and the lock.</summary>
public static class PlacementSprites
{
    /// <summary>A gun seen from above in its level's colour, with a pip per level (groups of five as a bar).</summary>
    public static Sprite GunIcon(int level, Color body) => new("GunIcon" + level, (g, r, tint) =>
    {
        float s = MathF.Min(r.width, r.height);
        // Moved down by 0.06 s to balance the barrel: its tip ends 0.35 s above the middle of the
        // rectangle and the body 0.36 s below it.
        var c = r.center + new Vector2(0, s * 0.06f);
        var dark = Tint(new Color(body.r * 0.55f, body.g * 0.55f, body.b * 0.55f), tint);
        g.DrawDisc(c + new Vector2(0, s * 0.03f), s * 0.34f, Tint(new Color(0, 0, 0, 0.3f), tint));
        // Drawn before the body, whose discs hide the inner end and leave about 0.11 s of barrel
        // showing.
        g.DrawRectRotated(c - new Vector2(0, s * 0.24f), new Vector2(s * 0.13f, s * 0.34f), 0f, Tint(new Color(0.82f, 0.85f, 0.9f), tint));
        g.DrawDisc(c, s * 0.3f, dark);
        g.DrawDisc(c, s * 0.25f, Tint(body, tint));
        g.DrawDisc(c, s * 0.1f, dark);
        Pips(g, r, level, tint);
    });

    private static void Pips(IRenderer g, Rect r, int level, Color tint)
    {
        float s = MathF.Min(r.width, r.height);
        // Levels count from 0, so level 6 shows 7: one group of five and two dots, three marks in
        // all. Level 4 shows a single group mark and no dots.
        int n = level + 1;
        int bars = n / 5;
        int dots = n % 5;
        int marks = bars + dots;
        float step = s * 0.13f;
        // Centres the row: three marks start one step left of the middle.
        float x = r.center.X - (marks - 1) * step / 2f;
        float y = r.y + r.height * 0.9f;
        var gold = Tint(UISprites.Gold, tint);
        // A group mark is a square turned by 45 degrees. x is shared with the next loop, so the
        // dots carry on where the groups end.
        for (int i = 0; i < bars; i++, x += step) g.DrawRectRotated(new Vector2(x, y), new Vector2(s * 0.1f, s * 0.1f), 45f, gold);
        for (int i = 0; i < dots; i++, x += step) g.DrawDisc(new Vector2(x, y), s * 0.04f, gold);
    }

    /// <summary>A wrapped gift box with a question mark.</summary>
    public static Sprite MysteryBox() => new("MysteryBox", (g, r, tint) =>
    {
        float s = MathF.Min(r.width, r.height);
        var c = r.center;
        var box = new Rect(c.X - s * 0.32f, c.Y - s * 0.12f, s * 0.64f, s * 0.44f);
        // The lid reaches 0.02 s into the box, so no gap shows between them.
        var lid = new Rect(c.X - s * 0.37f, c.Y - s * 0.26f, s * 0.74f, s * 0.16f);
        var purple = Tint(new Color(0.62f, 0.3f, 0.92f), tint);
        var ribbon = Tint(UISprites.Gold, tint);
        g.DrawRoundedRect(box, s * 0.05f, purple);
        g.DrawRoundedRect(lid, s * 0.05f, Tint(new Color(0.72f, 0.42f, 0.98f), tint));
        g.DrawRect(new Rect(c.X - s * 0.05f, lid.y, s * 0.1f, box.yMax - lid.y), ribbon);
        g.DrawDisc(new Vector2(c.X - s * 0.1f, lid.y - s * 0.04f), s * 0.07f, ribbon);
        g.DrawDisc(new Vector2(c.X + s * 0.1f, lid.y - s * 0.04f), s * 0.07f, ribbon);
        float size = s * 0.3f;
        var m = g.MeasureText("?", size);
        // Taking off half the measured size centres the mark on a point to the right of the
        // ribbon.
        g.DrawText("?", new Vector2(c.X + s * 0.17f - m.X / 2f, c.Y + s * 0.1f - m.Y / 2f), size, Tint(Color.white, tint));
    });

    /// <summary>A padlock.</summary>
    public static Sprite Lock() => new("Lock", (g, r, tint) =>
    {
        float s = MathF.Min(r.width, r.height);
        var c = r.center;
        var metal = Tint(new Color(0.85f, 0.87f, 0.92f), tint);
        g.DrawRing(c - new Vector2(0, s * 0.1f), s * 0.15f, s * 0.22f, 180f, 360f, metal);
        // The legs are as wide as the ring (0.22 - 0.15 = 0.07 s) and overlap both ring and body
        // by 0.01 s, so the shackle looks like one piece.
        g.DrawRect(new Rect(c.X - s * 0.22f, c.Y - s * 0.11f, s * 0.07f, s * 0.12f), metal);
        g.DrawRect(new Rect(c.X + s * 0.15f, c.Y - s * 0.11f, s * 0.07f, s * 0.12f), metal);
        g.DrawRoundedRect(new Rect(c.X - s * 0.28f, c.Y, s * 0.56f, s * 0.36f), s * 0.06f, Tint(UISprites.Gold, tint));
        g.DrawDisc(c + new Vector2(0, s * 0.16f), s * 0.05f, Tint(UISprites.GoldDark, tint));
    });

    /// <summary>An arrow pointing right through a gate: the way to the next map.</summary>
    public static Sprite NextMap() => new("NextMap", (g, r, tint) =>
    {
        float s = MathF.Min(r.width, r.height);
        var c = r.center;
        var w = Tint(Color.white, tint);
        // The shaft ends at 0.02 s right of the middle, exactly where the head begins.
        g.DrawRect(new Rect(c.X - s * 0.34f, c.Y - s * 0.08f, s * 0.36f, s * 0.16f), w);
        ReadOnlySpan<Vector2> head = [new(c.X + s * 0.02f, c.Y - s * 0.26f), new(c.X + s * 0.36f, c.Y), new(c.X + s * 0.02f, c.Y + s * 0.26f)];
        g.DrawPolygon(head, w);
    });

    private static Color Tint(Color c, Color tint) => UIColor.Multiply(c, tint);
}
