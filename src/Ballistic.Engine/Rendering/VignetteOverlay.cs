namespace Ballistic.Engine;

/// <summary>
/// A screen effect: the edges of the view darken towards the border. Drawn over the world, under the UI,
/// only while the main camera renders post-processing.
/// </summary>
public sealed class VignetteOverlay : Component, IDrawable
{
    private const int Bands = 6;

    public Color color = new(0f, 0f, 0f, 0.35f);

    /// <summary>How far in from the border the darkening reaches, as a part of the shorter side.</summary>
    public float reach = 0.18f;

    public RenderLayer Layer => RenderLayer.World;

    public int SortingOrder => int.MaxValue;

    public void Draw(IRenderer renderer, RenderContext context)
    {
        if (context.Camera is not { renderPostProcessing: true } || color.a <= 0) return;
        float w = context.ScreenWidth, h = context.ScreenHeight;
        float depth = MathF.Min(w, h) * Math.Clamp(reach, 0f, 0.5f) / Bands;
        if (depth <= 0) return;
        // Nested frames, each a little lighter further in: their overlap makes the gradient.
        for (int i = 0; i < Bands; i++)
        {
            float inset = i * depth;
            var c = color with { a = color.a / Bands };
            renderer.DrawRect(new Rect(inset, inset, w - 2 * inset, depth), c);
            renderer.DrawRect(new Rect(inset, h - inset - depth, w - 2 * inset, depth), c);
            renderer.DrawRect(new Rect(inset, inset + depth, depth, h - 2 * inset - 2 * depth), c);
            renderer.DrawRect(new Rect(w - inset - depth, inset + depth, depth, h - 2 * inset - 2 * depth), c);
        }
    }
}
