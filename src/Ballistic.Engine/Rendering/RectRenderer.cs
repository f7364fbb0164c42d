using System.Numerics;

namespace Ballistic.Engine;

/// <summary>A filled rectangle of <see cref="size"/> world units centred on the object, turned with it.</summary>
public sealed class RectRenderer : WorldRenderer
{
    public Vector2 size = Vector2.One;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var px = size * PixelScale(context);
        if (px.X <= 0 || px.Y <= 0 || color.a <= 0) return;
        renderer.DrawRectRotated(PixelCenter(context), px, PixelDegrees(), color);
    }
}
