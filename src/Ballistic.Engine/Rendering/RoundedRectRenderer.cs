using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A rectangle with rounded corners, <see cref="size"/> world units centred on the object, with an optional
/// outline. It scales with the object but stays upright.
/// </summary>
public sealed class RoundedRectRenderer : WorldRenderer
{
    public Vector2 size = Vector2.One;
    public float cornerRadius = 0.1f;
    public float outlineWidth;
    public Color outlineColor = Color.black;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var scale = PixelScale(context);
        var px = size * scale;
        if (px.X <= 0 || px.Y <= 0) return;
        var c = PixelCenter(context);
        var rect = new Rect(c.X - px.X / 2f, c.Y - px.Y / 2f, px.X, px.Y);
        float radius = MathF.Max(0f, cornerRadius * MathF.Min(scale.X, scale.Y));
        if (color.a > 0) renderer.DrawRoundedRect(rect, radius, color);
        float thickness = outlineWidth * MathF.Min(scale.X, scale.Y);
        if (thickness > 0 && outlineColor.a > 0) renderer.DrawRoundedRectOutline(rect, radius, thickness, outlineColor);
    }
}
