using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A filled convex polygon given by points in the object's local space (either winding); they follow the
/// object's position, rotation and scale. Points are copied by <see cref="SetPoints"/>.
/// </summary>
public sealed class PolygonRenderer : WorldRenderer
{
    private Vector2[] _points = [];
    private Vector2[] _pixels = [];
    private int _count;

    public int PointCount => _count;

    public ReadOnlySpan<Vector2> Points => _points.AsSpan(0, _count);

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        if (_points.Length < points.Length)
        {
            _points = new Vector2[points.Length];
            _pixels = new Vector2[points.Length];
        }
        points.CopyTo(_points);
        _count = points.Length;
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (_count < 3 || color.a <= 0) return;
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < _count; i++)
        {
            var world = Vector3.Transform(new Vector3(_points[i], 0), m);
            _pixels[i] = context.WorldToPixel(world);
        }
        renderer.DrawPolygon(_pixels.AsSpan(0, _count), color);
    }
}
