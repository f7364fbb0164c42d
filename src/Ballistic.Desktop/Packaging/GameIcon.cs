using System.Numerics;
using Ballistic.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop;

/// <summary>
/// The game's icon, drawn in code: a gun of the first level firing at a ball worth "$", on the field's night
/// blue. It is drawn large and scaled down, so every size is smooth. Only the CPU side of raylib is used, so it
/// works before (and without) a window.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes of the desktop icon themes (freedesktop hicolor, Windows .ico, macOS .icns).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes given to the window: window managers pick the nearest.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128, 256];

    private const int Canvas = 1024;

    /// <summary>The icon at <paramref name="size"/> pixels square; unload it with <see cref="Raylib.UnloadImage"/>.</summary>
    public static Image Draw(int size)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = DrawFull();
        if (size != Canvas) RL.ImageResize(ref image, size, size);
        return image;
    }

    private static Image DrawFull()
    {
        var img = RL.GenImageColor(Canvas, Canvas, new Color(0, 0, 0, 0));
        var night = Bytes(24, 30, 52);
        var band = Bytes(32, 40, 68);
        RoundedSquare(ref img, 40, 1024 - 80, 190, night);
        RL.ImageDrawRectangle(ref img, 40, 600, 1024 - 80, 120, band);
        RL.ImageDrawRectangle(ref img, 40, 380, 1024 - 80, 90, band);

        // The ball, up and to the right, with its shine.
        var ball = new Vector2(690, 330);
        RL.ImageDrawCircleV(ref img, ball + new Vector2(0, 18), 205, Bytes(10, 14, 28));
        RL.ImageDrawCircleV(ref img, ball, 200, Bytes(252, 208, 62));
        RL.ImageDrawCircleV(ref img, ball, 168, Bytes(255, 226, 110));
        RL.ImageDrawCircleV(ref img, ball + new Vector2(-70, -70), 46, Bytes(255, 246, 200));
        DollarSign(ref img, ball, Bytes(150, 100, 20));

        // The bullet on its way.
        var gun = new Vector2(300, 760);
        var aim = Vector2.Normalize(ball - gun);
        RL.ImageDrawCircleV(ref img, gun + aim * 322, 30, Bytes(214, 240, 255));

        // The gun: shadow, plate, rim, barrel, tip.
        var level = Bytes(GunsPalette.ForLevel(0));
        RL.ImageDrawCircleV(ref img, gun + new Vector2(0, 24), 172, Bytes(8, 10, 20));
        Bar(ref img, gun, gun + aim * 268, 52, Bytes(GunsPalette.Barrel));
        Bar(ref img, gun + aim * 228, gun + aim * 268, 52, Bytes(GunsPalette.BarrelTip));
        RL.ImageDrawCircleV(ref img, gun, 162, Bytes(46, 60, 92));
        RL.ImageDrawCircleV(ref img, gun, 134, level);
        RL.ImageDrawCircleV(ref img, gun, 64, Bytes(GunsPalette.Barrel));
        RL.ImageDrawCircleV(ref img, gun, 32, Bytes(GunsPalette.BarrelTip));
        return img;
    }

    /// <summary>A straight bar <paramref name="halfWidth"/> either side of the line from a to b, as two triangles.</summary>
    private static void Bar(ref Image img, Vector2 a, Vector2 b, float halfWidth, Color color)
    {
        var d = Vector2.Normalize(b - a);
        var n = new Vector2(-d.Y, d.X) * halfWidth;
        RL.ImageDrawTriangle(ref img, a + n, a - n, b - n, color);
        RL.ImageDrawTriangle(ref img, a + n, b - n, b + n, color);
        RL.ImageDrawTriangle(ref img, a + n, b - n, a - n, color);
        RL.ImageDrawTriangle(ref img, a + n, b + n, b - n, color);
    }

    private static void RoundedSquare(ref Image img, int at, int side, int radius, Color color)
    {
        RL.ImageDrawRectangle(ref img, at + radius, at, side - 2 * radius, side, color);
        RL.ImageDrawRectangle(ref img, at, at + radius, side, side - 2 * radius, color);
        foreach (var (x, y) in new[] { (at + radius, at + radius), (at + side - radius, at + radius), (at + radius, at + side - radius), (at + side - radius, at + side - radius) })
            RL.ImageDrawCircleV(ref img, new Vector2(x, y), radius, color);
    }

    /// <summary>An "S" of two arcs with a stroke through it, drawn as thick line segments.</summary>
    private static void DollarSign(ref Image img, Vector2 c, Color color)
    {
        const int thick = 34;
        const float r = 50f;
        Bar(ref img, c + new Vector2(0, -125), c + new Vector2(0, 125), thick / 2f, color);
        // Image angles: 0 to the right, growing clockwise (y points down). The upper arc runs from the right over
        // the top and the left to the middle, the lower one from the middle over the right and the bottom to the left.
        Arc(ref img, c + new Vector2(0, -r), r, -20f, -270f, thick, color);
        Arc(ref img, c + new Vector2(0, r), r, -90f, 160f, thick, color);
    }

    private static void Arc(ref Image img, Vector2 centre, float radius, float fromDeg, float toDeg, int thick, Color color)
    {
        const int steps = 24;
        Vector2 last = default;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            if (i > 0)
            {
                Bar(ref img, last, p, thick / 2f, color);
                RL.ImageDrawCircleV(ref img, p, thick / 2, color);
            }
            last = p;
        }
    }

    private static Color Bytes(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static Color Bytes(Ballistic.Engine.Color c) =>
        new((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255), (byte)255);
}
