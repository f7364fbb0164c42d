using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Where a UI graphic is drawn: its local-to-screen matrix (screen pixels, origin bottom-left), the inherited
/// alpha, and helpers that turn local rectangles into the renderer's top-left pixel coordinates.
/// </summary>
public sealed class UIDrawContext
{
    public Matrix4x4 Matrix { get; internal set; } = Matrix4x4.Identity;

    public int ScreenHeight { get; internal set; }

    /// <summary>Product of the canvas groups' alpha above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Pixels per local unit (vertical axis).</summary>
    public float Scale => new Vector2(Matrix.M21, Matrix.M22).Length();

    /// <summary>True when the graphic is not turned, so its rectangle stays axis-aligned on screen.</summary>
    public bool IsAxisAligned => MathF.Abs(Matrix.M12) < 1e-5f && MathF.Abs(Matrix.M21) < 1e-5f;

    /// <summary>Clockwise screen rotation in degrees (a counter-clockwise z angle turns the other way on a y-down screen).</summary>
    public float RotationDegrees => -MathF.Atan2(Matrix.M12, Matrix.M11) * 180f / MathF.PI;

    /// <summary>A local point in the renderer's top-left pixel coordinates.</summary>
    public Vector2 ToPixel(Vector2 local)
    {
        var w = Vector2.Transform(local, Matrix);
        return new Vector2(w.X, ScreenHeight - w.Y);
    }

    /// <summary>The axis-aligned pixel rectangle of a local rectangle (its bounds when turned).</summary>
    public Rect ToPixelRect(Rect local)
    {
        var a = ToPixel(local.min);
        var b = ToPixel(local.max);
        if (IsAxisAligned) return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        var c = ToPixel(new Vector2(local.xMin, local.yMax));
        var d = ToPixel(new Vector2(local.xMax, local.yMin));
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>A local rectangle's pixel size (unturned), scale taken per axis.</summary>
    public Vector2 ToPixelSize(Vector2 localSize) =>
        new(localSize.X * new Vector2(Matrix.M11, Matrix.M12).Length(), localSize.Y * Scale);

    /// <summary>Fills a local rectangle, turned with the graphic when needed.</summary>
    public void FillRect(IRenderer renderer, Rect local, float radius, Color color)
    {
        if (local.width <= 0 || local.height <= 0 || color.a <= 0) return;
        if (IsAxisAligned)
        {
            var px = ToPixelRect(local);
            if (radius > 0) renderer.DrawRoundedRect(px, MathF.Min(radius * Scale, MathF.Min(px.width, px.height) / 2), color);
            else renderer.DrawRect(px, color);
            return;
        }
        renderer.DrawRectRotated(ToPixel(local.center), ToPixelSize(local.size), RotationDegrees, color);
    }
}
