/*
 * Draws a polyline as separate thick segments, projecting its points to pixels on every draw.
 * SetPoints loads the line and SetPoint then moves single points; Draw walks them once, carrying
 * the previous pixel point forward, and closes a loop last.
 */
using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A polyline of <see cref="width"/> world units through points in local space (or world space with
/// <see cref="useWorldSpace"/>). <see cref="loop"/> closes it; <see cref="roundJoints"/> fills the corners.
/// </summary>
public sealed class LineRenderer : WorldRenderer
{
    private Vector2[] _points = [];
    private int _count;

    public float width = 0.1f;
    public bool useWorldSpace;
    public bool loop;
    public bool roundJoints = true;

    public int PointCount => _count;

    public void SetPoints(ReadOnlySpan<Vector2> points)
    {
        // The buffer only grows, so it can be longer than the line; _count, not the array length,
        // bounds the valid points.
        if (_points.Length < points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
        _count = points.Length;
    }

    public void SetPoint(int index, Vector2 point)
    {
        // The cast turns a negative index into a huge value, so one comparison rejects both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = point;
    }

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (_count < 2 || color.a <= 0) return;
        float scale = useWorldSpace ? context.PixelsPerUnit : UniformPixelScale(context);
        float thickness = width * scale;
        if (thickness <= 0) return;
        var m = transform.localToWorldMatrix;
        var first = ToPixel(_points[0], m, context);
        var prev = first;
        for (int i = 1; i < _count; i++)
        {
            var p = ToPixel(_points[i], m, context);
            renderer.DrawLine(prev, p, thickness, color);
            // An open line of 4 points gets discs at indices 1 and 2 only.
            if (roundJoints && (i < _count - 1 || loop)) renderer.DrawDisc(p, thickness / 2f, color);
            prev = p;
        }
        // With two points, a closing segment would just retrace the first.
        if (loop && _count > 2)
        {
            renderer.DrawLine(prev, first, thickness, color);
            if (roundJoints) renderer.DrawDisc(first, thickness / 2f, color);
        }
    }

    private Vector2 ToPixel(Vector2 point, in Matrix4x4 m, RenderContext context) =>
        context.WorldToPixel(useWorldSpace ? new Vector3(point, 0) : Vector3.Transform(new Vector3(point, 0), m));
}
