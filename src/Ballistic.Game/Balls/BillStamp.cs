using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>A dollar bill of a given size in world units as a stamp: its edge, the paper inside it and the seal.</summary>
public sealed class BillStamp : IStamp
{
    public static readonly Color Paper = new(0.42f, 0.78f, 0.42f);
    public static readonly Color Edge = new(0.2f, 0.5f, 0.24f);
    public static readonly Color Seal = new(0.86f, 0.97f, 0.84f);

    private static BillStamp? _last;

    private BillStamp(Vector2 size) => Size = size;

    public Vector2 Size { get; }

    public Vector2 Extent => Size / 2f;

    /// <summary>The stamp of bills of this size (bills are nearly always one size: the last one is kept).</summary>
    public static BillStamp For(Vector2 size)
    {
        var last = _last;
        if (last is not null && last.Size == size) return last;
        return _last = new BillStamp(size);
    }

    public void Draw(IRenderer renderer, Vector2 center, float scale, float degrees) => Draw(renderer, center, Size * scale, degrees);

    /// <summary>Draws a bill of <paramref name="pixels"/> (width and height).</summary>
    public static void Draw(IRenderer renderer, Vector2 center, Vector2 pixels, float degrees)
    {
        renderer.DrawRectRotated(center, pixels, degrees, Edge);
        renderer.DrawRectRotated(center, pixels - new Vector2(pixels.Y * 0.22f, pixels.Y * 0.22f), degrees, Paper);
        renderer.DrawDisc(center, pixels.Y * 0.26f, Seal);
    }
}
