using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Base of the components that draw a shape in the world through the main camera. The shape sits on the
/// object's world position and follows its z rotation and lossy scale; lower <see cref="sortingOrder"/>
/// draws first.
/// </summary>
public abstract class WorldRenderer : Component, IDrawable
{
    public int sortingOrder;
    public Color color = Color.white;

    public RenderLayer Layer => RenderLayer.World;

    public int SortingOrder => sortingOrder;

    public abstract void Draw(IRenderer renderer, RenderContext context);

    /// <summary>The object's world position in pixels (top-left origin).</summary>
    protected Vector2 PixelCenter(RenderContext context) => context.WorldToPixel(transform.position);

    /// <summary>The object's z rotation as a clockwise pixel-space angle in degrees.</summary>
    protected float PixelDegrees() => -transform.zAngle;

    /// <summary>Pixels per local unit along x and y (camera scale times the absolute lossy scale).</summary>
    protected Vector2 PixelScale(RenderContext context)
    {
        var s = transform.lossyScale;
        float ppu = context.PixelsPerUnit;
        return new Vector2(MathF.Abs(s.X) * ppu, MathF.Abs(s.Y) * ppu);
    }

    /// <summary>Pixels per local unit for round shapes: the larger of the two axes.</summary>
    protected float UniformPixelScale(RenderContext context)
    {
        var s = PixelScale(context);
        return MathF.Max(s.X, s.Y);
    }
}
