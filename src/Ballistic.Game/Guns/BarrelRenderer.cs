using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The barrels of a gun model, side by side along the object's up axis, each with a dark tip; it turns and
/// recoils with its object.
/// </summary>
public sealed class BarrelRenderer : WorldRenderer
{
    public int count = 1;
    public float length = 0.6f;
    public float width = 0.2f;
    public float spacing = 0.22f;
    public float tipLength = 0.1f;
    public Color tipColor = Color.black;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (count <= 0) return;
        var t = transform;
        var m = t.localToWorldMatrix;
        var scale = t.lossyScale;
        float ppu = context.PixelsPerUnit;
        float sx = MathF.Abs(scale.X) * ppu, sy = MathF.Abs(scale.Y) * ppu;
        float degrees = PixelDegrees();
        for (int i = 0; i < count; i++)
        {
            float x = (i - (count - 1) * 0.5f) * spacing;
            var body = context.WorldToPixel(Vector3.Transform(new Vector3(x, length * 0.5f, 0), m));
            renderer.DrawRectRotated(body, new Vector2(width * sx, length * sy), degrees, color);
            var tip = context.WorldToPixel(Vector3.Transform(new Vector3(x, length - tipLength * 0.5f, 0), m));
            renderer.DrawRectRotated(tip, new Vector2(width * 1.15f * sx, tipLength * sy), degrees, tipColor);
        }
    }
}
