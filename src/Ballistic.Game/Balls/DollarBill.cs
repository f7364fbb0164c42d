using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// A paper dollar bill of the pile below the collector: a light body that tumbles down and comes to rest on
/// the floor. It carries no value; the balance lives with the game manager.
/// </summary>
public sealed class DollarBill : WorldRenderer
{
    private static readonly Color Paper = new(0.42f, 0.78f, 0.42f);
    private static readonly Color Edge = new(0.2f, 0.5f, 0.24f);
    private static readonly Color Seal = new(0.86f, 0.97f, 0.84f);

    public Vector2 size = new(0.46f, 0.23f);

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var scale = PixelScale(context);
        var px = new Vector2(size.X * scale.X, size.Y * scale.Y);
        if (px.X < 1f) return;
        var c = PixelCenter(context);
        float deg = PixelDegrees();
        renderer.DrawRectRotated(c, px, deg, Edge);
        renderer.DrawRectRotated(c, px - new Vector2(px.Y * 0.22f, px.Y * 0.22f), deg, Paper);
        renderer.DrawDisc(c, px.Y * 0.26f, Seal);
    }
}
