namespace Ballistic.Engine;

/// <summary>A filled disc of <see cref="radius"/> world units around the object's position.</summary>
public sealed class DiscRenderer : WorldRenderer
{
    public float radius = 0.5f;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        float r = radius * UniformPixelScale(context);
        if (r <= 0 || color.a <= 0) return;
        renderer.DrawDisc(PixelCenter(context), r, color);
    }
}
