namespace Ballistic.Engine;

public enum RenderLayer
{
    /// <summary>Drawn through the main camera, sorted by sorting order.</summary>
    World = 0,
    /// <summary>Screen-space UI, drawn after the world (canvases by sorting order).</summary>
    Overlay = 1,
}

/// <summary>
/// A component that draws. The render pass visits active, enabled drawables every frame; update code never
/// calls the renderer. Ties in sorting order keep hierarchy order.
/// </summary>
public interface IDrawable
{
    RenderLayer Layer { get; }

    int SortingOrder { get; }

    void Draw(IRenderer renderer, RenderContext context);
}
