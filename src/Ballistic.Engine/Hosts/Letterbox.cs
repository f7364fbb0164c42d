using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Fits the portrait game view (9:16) inside a window, centred, with bars on the long side. The view is
/// where the world draws; the bars stay black.
/// </summary>
public readonly record struct Letterbox(int offsetX, int offsetY, int width, int height)
{
    public const int AspectWidth = 9;
    public const int AspectHeight = 16;

    /// <summary>The smallest window: a 288x512 view keeps every control large enough to hit (the options' icons about 24 px).</summary>
    public const int MinWindowWidth = 288;
    public const int MinWindowHeight = 512;

    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(windowWidth, 1);
        windowHeight = Math.Max(windowHeight, 1);
        int w = windowWidth, h = windowHeight;
        if ((long)w * AspectHeight > (long)h * AspectWidth) w = (int)Math.Round((double)h * AspectWidth / AspectHeight);
        else h = (int)Math.Round((double)w * AspectHeight / AspectWidth);
        w = Math.Clamp(w, 1, windowWidth);
        h = Math.Clamp(h, 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel (top-left origin) as a screen point of the view (bottom-left origin).</summary>
    public Vector2 WindowToScreen(Vector2 window) => new(window.X - offsetX, height - (window.Y - offsetY));

    public bool Contains(Vector2 window) =>
        window.X >= offsetX && window.X < offsetX + width && window.Y >= offsetY && window.Y < offsetY + height;
}
