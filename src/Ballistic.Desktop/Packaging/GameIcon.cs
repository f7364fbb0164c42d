using System.Numerics;
using Ballistic.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Desktop;

/// <summary>
/// The game's icon, drawn in code: a gun of the first level firing at a ball worth "$", on the field's night
/// blue. It is drawn at twice the largest size asked for and scaled down, so every size is smooth. Only the CPU
/// side of raylib is used, so it works before (and without) a window.
/// </summary>
internal static class GameIcon
{
    /// <summary>The sizes of the desktop icon themes (freedesktop hicolor, Windows .ico, macOS .icns).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes given to the window: window managers pick the nearest.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64, 128];

    /// <summary>The drawing's own units: a square this wide.</summary>
    private const float Units = 1024f;

    /// <summary>The icon at each size; unload each image with <see cref="Raylib.UnloadImage"/>.</summary>
    public static Image[] Draw(IReadOnlyList<int> sizes)
    {
        var full = DrawAt(Math.Min(2 * sizes.Max(), (int)Units));
        try
        {
            var images = new Image[sizes.Count];
            for (int i = 0; i < images.Length; i++)
            {
                images[i] = RL.ImageCopy(full);
                if (sizes[i] != full.Width) RL.ImageResize(ref images[i], sizes[i], sizes[i]);
            }
            return images;
        }
        finally
        {
            RL.UnloadImage(full);
        }
    }

    private static Image DrawAt(int canvas)
    {
        var p = new Painter(canvas, canvas / Units);
        var night = Bytes(24, 30, 52);
        var band = Bytes(32, 40, 68);
        p.RoundedSquare(40, Units - 80, 190, night);
        p.Rect(40, 600, Units - 80, 120, band);
        p.Rect(40, 380, Units - 80, 90, band);

        // The ball, up and to the right, with its shine.
        var ball = new Vector2(690, 330);
        p.Circle(ball + new Vector2(0, 18), 205, Bytes(10, 14, 28));
        p.Circle(ball, 200, Bytes(252, 208, 62));
        p.Circle(ball, 168, Bytes(255, 226, 110));
        p.Circle(ball + new Vector2(-70, -70), 46, Bytes(255, 246, 200));
        DollarSign(p, ball, Bytes(150, 100, 20));

        // The bullet on its way.
        var gun = new Vector2(300, 760);
        var aim = Vector2.Normalize(ball - gun);
        p.Circle(gun + aim * 322, 30, Bytes(214, 240, 255));

        // The gun: shadow, barrel with its tip, plate, rim, turret.
        p.Circle(gun + new Vector2(0, 24), 172, Bytes(8, 10, 20));
        p.Bar(gun, gun + aim * 268, 52, Bytes(GunsPalette.Barrel));
        p.Bar(gun + aim * 228, gun + aim * 268, 52, Bytes(GunsPalette.BarrelTip));
        p.Circle(gun, 162, Bytes(46, 60, 92));
        p.Circle(gun, 134, Bytes(GunsPalette.ForLevel(0)));
        p.Circle(gun, 64, Bytes(GunsPalette.Barrel));
        p.Circle(gun, 32, Bytes(GunsPalette.BarrelTip));
        return p.Image;
    }

    /// <summary>An "S" of two arcs with a stroke through it.</summary>
    private static void DollarSign(Painter p, Vector2 c, Color color)
    {
        const float half = 17f;
        const float r = 50f;
        p.Bar(c + new Vector2(0, -125), c + new Vector2(0, 125), half, color);
        // Image angles: 0 to the right, growing clockwise (y points down). The upper arc runs from the right over
        // the top and the left to the middle, the lower one from the middle over the right and the bottom to the left.
        p.Arc(c + new Vector2(0, -r), r, -20f, -270f, half, color);
        p.Arc(c + new Vector2(0, r), r, -90f, 160f, half, color);
    }

    private static Color Bytes(int r, int g, int b) => new((byte)r, (byte)g, (byte)b, (byte)255);

    private static Color Bytes(Ballistic.Engine.Color c) =>
        new((byte)Math.Round(c.r * 255), (byte)Math.Round(c.g * 255), (byte)Math.Round(c.b * 255), (byte)255);

    /// <summary>Draws in the icon's units onto an image <c>scale</c> pixels a unit.</summary>
    private sealed class Painter(int size, float scale)
    {
        public Image Image = RL.GenImageColor(size, size, new Color(0, 0, 0, 0));

        public void Circle(Vector2 centre, float radius, Color color) =>
            RL.ImageDrawCircleV(ref Image, centre * scale, Math.Max(1, (int)MathF.Round(radius * scale)), color);

        public void Rect(float x, float y, float w, float h, Color color) =>
            RL.ImageDrawRectangle(ref Image, (int)MathF.Round(x * scale), (int)MathF.Round(y * scale), (int)MathF.Round(w * scale), (int)MathF.Round(h * scale), color);

        /// <summary>A straight bar <paramref name="halfWidth"/> either side of the line from a to b, as triangles of both windings.</summary>
        public void Bar(Vector2 a, Vector2 b, float halfWidth, Color color)
        {
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X) * halfWidth;
            Vector2 p1 = (a + n) * scale, p2 = (a - n) * scale, p3 = (b - n) * scale, p4 = (b + n) * scale;
            RL.ImageDrawTriangle(ref Image, p1, p2, p3, color);
            RL.ImageDrawTriangle(ref Image, p1, p3, p4, color);
            RL.ImageDrawTriangle(ref Image, p1, p3, p2, color);
            RL.ImageDrawTriangle(ref Image, p1, p4, p3, color);
        }

        public void Arc(Vector2 centre, float radius, float fromDeg, float toDeg, float halfWidth, Color color)
        {
            const int steps = 24;
            Vector2 last = default;
            for (int i = 0; i <= steps; i++)
            {
                float a = (fromDeg + (toDeg - fromDeg) * i / steps) * MathF.PI / 180f;
                var point = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
                if (i > 0)
                {
                    Bar(last, point, halfWidth, color);
                    Circle(point, halfWidth, color);
                }
                last = point;
            }
        }

        public void RoundedSquare(float at, float side, float radius, Color color)
        {
            Rect(at + radius, at, side - 2 * radius, side, color);
            Rect(at, at + radius, side, side - 2 * radius, color);
            foreach (var (x, y) in new[] { (at + radius, at + radius), (at + side - radius, at + radius), (at + radius, at + side - radius), (at + side - radius, at + side - radius) })
                Circle(new Vector2(x, y), radius, color);
        }
    }
}
