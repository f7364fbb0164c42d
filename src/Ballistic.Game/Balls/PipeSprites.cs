/*
 * Paints a padlock from simple shapes in a drawing callback, scaled by the shorter side of the
 * given rectangle and centred in it. Tint multiplies each colour by the caller's tint, alpha
 * included.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Pictures of the second-pipe button.</summary>
public static class PipeSprites
{
    /// <summary>A padlock, its shackle open when the pipe can be bought.</summary>
    public static Sprite Padlock(bool open) => new(open ? "PadlockOpen" : "PadlockClosed", (g, r, tint) =>
    {
        float s = MathF.Min(r.width, r.height);
        var c = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        var metal = Tint(open ? new Color(1f, 0.86f, 0.3f) : new Color(0.78f, 0.8f, 0.86f), tint);
        var shackle = Tint(new Color(0.9f, 0.92f, 0.96f), tint);
        float lift = open ? s * 0.12f : 0f;
        var top = c + new Vector2(0, -s * 0.1f - lift);
        // Y grows downward, so 180 to 360 degrees is the upper half of the ring.
        g.DrawRing(top, s * 0.15f, s * 0.23f, 180f, 360f, shackle);
        // The leg grows by the lift, so it still ends inside the body: with s = 100 it ends 2
        // below the centre, open or closed.
        g.DrawLine(top + new Vector2(-s * 0.19f, 0), top + new Vector2(-s * 0.19f, s * 0.12f + lift), s * 0.08f, shackle);
        if (!open) g.DrawLine(top + new Vector2(s * 0.19f, 0), top + new Vector2(s * 0.19f, s * 0.12f), s * 0.08f, shackle);
        var body = new Rect(c.X - s * 0.3f, c.Y - s * 0.02f, s * 0.6f, s * 0.44f);
        g.DrawRoundedRect(body, s * 0.08f, metal);
        g.DrawDisc(c + new Vector2(0, s * 0.18f), s * 0.06f, Tint(new Color(0.2f, 0.2f, 0.26f), tint));
    });

    private static Color Tint(Color c, Color tint) => new(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
}
