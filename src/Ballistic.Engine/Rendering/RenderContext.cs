using System.Numerics;

namespace Ballistic.Engine;

/// <summary>What a drawable needs to place itself: the screen size and the main camera's projection.</summary>
public sealed class RenderContext
{
    public int ScreenWidth { get; internal set; }
    public int ScreenHeight { get; internal set; }
    public Camera? Camera { get; internal set; }

    /// <summary>Pixels the world is drawn shifted by this frame (a haptic screen shake); the UI stays put.</summary>
    public Vector2 ShakeOffset { get; internal set; }

    /// <summary>World point to top-left pixel coordinates through the main camera.</summary>
    public Vector2 WorldToPixel(Vector3 world)
    {
        if (Camera is null) return new Vector2(world.X, ScreenHeight - world.Y) + ShakeOffset;
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, ScreenHeight - s.Y) + ShakeOffset;
    }

    /// <summary>Pixels per world unit of the main camera.</summary>
    public float PixelsPerUnit => Camera?.PixelsPerUnit ?? 1f;

    /// <summary>Screen point (origin bottom-left) to top-left pixel coordinates.</summary>
    public Vector2 ScreenToPixel(Vector2 screen) => new(screen.X, ScreenHeight - screen.Y);
}
