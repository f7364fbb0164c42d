using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Draws a ball: a darker rim, the body in its material's colour, and a small shine; round, or cut along its
/// mesh's corners (turning with the ball). The size follows the object's scale.
/// </summary>
public sealed class BallRenderer : WorldRenderer
{
    private const int MaxCorners = 16;
    private static readonly Color Shine = new(1f, 1f, 1f, 0.32f);

    public float radius = 0.3f;
    public float rimWidth = 0.14f;
    public BallMaterial? material;
    public BallMesh mesh = BallMesh.Sphere;

    private readonly Vector2[] _pixels = new Vector2[MaxCorners];

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        var m = material;
        if (m is null) return;
        float r = radius * UniformPixelScale(context);
        if (r <= 0.5f) return;
        var c = PixelCenter(context);
        float inner = r * (1f - rimWidth);
        if (mesh.IsRound || mesh.sides > MaxCorners)
        {
            renderer.DrawDisc(c, r, m.rimColor);
            renderer.DrawDisc(c, inner, m.color);
        }
        else
        {
            float rad = PixelDegrees() * MathF.PI / 180f;
            var corners = mesh.Corners;
            Polygon(renderer, c, corners, r, rad, m.rimColor);
            Polygon(renderer, c, corners, inner, rad, m.color);
        }
        renderer.DrawDisc(c + new Vector2(-0.38f * r, -0.38f * r), 0.2f * r, Shine);
    }

    private void Polygon(IRenderer renderer, Vector2 c, ReadOnlySpan<Vector2> corners, float r, float rad, Color color)
    {
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        for (int i = 0; i < corners.Length; i++)
        {
            var p = corners[i];
            // Pixel space has y down: flip the unit corner, then turn clockwise by the pixel angle.
            float x = p.X, y = -p.Y;
            _pixels[i] = c + new Vector2(x * cos - y * sin, x * sin + y * cos) * r;
        }
        renderer.DrawPolygon(_pixels.AsSpan(0, corners.Length), color);
    }
}
