using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The base of one gun model: a rimmed plate with <see cref="sides"/> corners and, for high levels, a halo
/// ring. Drawn in the object's local space, so it turns and scales with the model; the barrels and the head
/// draw over it.
/// </summary>
public sealed class TurretModelRenderer : WorldRenderer
{
    public int sides = 6;
    public float plateRadius = 0.62f;
    public float rimWidth = 0.09f;
    public Color rimColor = Color.black;
    public bool halo;
    public Color haloColor = Color.white;

    private Vector2[] _rim = [];
    private Vector2[] _plate = [];
    private Vector2[] _pixels = [];
    private int _builtSides = -1;

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (sides < 3) return;
        if (_builtSides != sides) Build();
        var m = transform.localToWorldMatrix;
        float ppu = UniformPixelScale(context);
        if (ppu <= 0) return;
        var centre = PixelCenter(context);
        if (halo) renderer.DrawRing(centre, (plateRadius + rimWidth + 0.03f) * ppu, (plateRadius + rimWidth + 0.1f) * ppu, 0f, 360f, haloColor);
        DrawPolygon(renderer, context, _rim, m, rimColor);
        DrawPolygon(renderer, context, _plate, m, color);
    }

    private void DrawPolygon(IRenderer renderer, RenderContext context, Vector2[] points, Matrix4x4 m, Color c)
    {
        for (int i = 0; i < points.Length; i++)
            _pixels[i] = context.WorldToPixel(Vector3.Transform(new Vector3(points[i], 0), m));
        renderer.DrawPolygon(_pixels.AsSpan(0, points.Length), c);
    }

    private void Build()
    {
        _builtSides = sides;
        _rim = Regular(sides, plateRadius + rimWidth);
        _plate = Regular(sides, plateRadius);
        _pixels = new Vector2[sides];
    }

    /// <summary>A regular polygon with a corner pointing up.</summary>
    private static Vector2[] Regular(int n, float radius)
    {
        var points = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2 + MathF.Tau * i / n;
            points[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return points;
    }
}
