using System.Numerics;

namespace Ballistic.Engine;

/// <summary>Draws a <see cref="Sprite"/> into an upright rect of <see cref="size"/> world units centred on the object, tinted by its colour.</summary>
public sealed class SpriteRenderer : WorldRenderer
{
    public Sprite? sprite;
    public Vector2 size = Vector2.One;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (sprite is null || color.a <= 0) return;
        var px = size * PixelScale(context);
        if (px.X <= 0 || px.Y <= 0) return;
        var c = PixelCenter(context);
        sprite.Draw(renderer, new Rect(c.X - px.X / 2f, c.Y - px.Y / 2f, px.X, px.Y), color);
    }
}
