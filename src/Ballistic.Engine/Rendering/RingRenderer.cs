namespace Ballistic.Engine;

/// <summary>
/// A ring or ring segment (health rings, progress arcs). Angles are degrees clockwise from 12 o'clock,
/// relative to the object's own rotation; the default is the full ring.
/// </summary>
public sealed class RingRenderer : WorldRenderer
{
    public float innerRadius = 0.4f;
    public float outerRadius = 0.5f;
    public float startAngle;
    public float endAngle = 360f;

    /// <summary>Shows the given fraction (0 to 1) of the ring, clockwise from <see cref="startAngle"/>.</summary>
    public void SetFill(float fraction) => endAngle = startAngle + 360f * Math.Clamp(fraction, 0f, 1f);

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (color.a <= 0 || endAngle == startAngle) return;
        float scale = UniformPixelScale(context);
        float outer = outerRadius * scale;
        float inner = MathF.Max(0f, innerRadius * scale);
        if (outer <= inner) return;
        // Our angles start at 12 o'clock; the renderer's start at 3 o'clock.
        float offset = PixelDegrees() - 90f;
        renderer.DrawRing(PixelCenter(context), inner, outer, startAngle + offset, endAngle + offset, color);
    }
}
