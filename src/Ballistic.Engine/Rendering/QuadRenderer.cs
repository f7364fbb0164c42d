using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// A flat rectangle of <see cref="size"/> in the object's local x/y plane (it turns with the object, so it can lie
/// on the ground of a view from above) covered with its material's repeating texture. The texture point shown at
/// surface coordinate uv (0..1 across the quad) is uv x mainTextureScale + mainTextureOffset.
/// </summary>
public sealed class QuadRenderer : WorldRenderer
{
    /// <summary>Tiles drawn at most along each axis (a huge scale draws its first tiles only).</summary>
    public const int MaxTilesPerAxis = 48;

    public Material? material;
    public Vector2 size = Vector2.One;

    /// <summary>
    /// Moves the texture by whole screen pixels only (for a slow drift seen straight on: the picture then changes a
    /// few times a second instead of every frame, and the window can keep what lies under and over it).
    /// </summary>
    public bool snapsOffsetToPixels;

    private readonly Vector2[] _a = new Vector2[Texture.MaxPoints + 8];
    private readonly Vector2[] _b = new Vector2[Texture.MaxPoints + 8];
    private readonly Vector2[] _pixels = new Vector2[Texture.MaxPoints + 8];

    public override void Draw(IRenderer renderer, RenderContext context)
    {
        if (material is null || size.X <= 0 || size.Y <= 0) return;
        var tint = Multiply(color, material.color);
        if (tint.a <= 0) return;
        var m = transform.localToWorldMatrix;
        var tex = material.mainTexture;

        // the surface itself
        _a[0] = new Vector2(0, 0); _a[1] = new Vector2(1, 0); _a[2] = new Vector2(1, 1); _a[3] = new Vector2(0, 1);
        Fill(renderer, context, m, _a.AsSpan(0, 4), tex is null ? tint : Multiply(tint, tex.background));
        if (tex is null || tex.ShapeCount == 0) return;

        var scale = material.mainTextureScale;
        if (!(scale.X > 0 && scale.Y > 0 && float.IsFinite(scale.X) && float.IsFinite(scale.Y))) return;
        var offset = material.mainTextureOffset;
        if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y)) return;
        // The texture wraps: only the offset's fraction matters.
        offset -= new Vector2(MathF.Floor(offset.X), MathF.Floor(offset.Y));
        if (snapsOffsetToPixels) offset = SnapToPixels(offset, scale, m, context.PixelsPerUnit);

        // Texture space seen on the quad: [offset, offset + scale]; shapes may reach one tile past their own.
        int i0 = -1, i1 = Math.Min((int)MathF.Ceiling(offset.X + scale.X), MaxTilesPerAxis);
        int j0 = -1, j1 = Math.Min((int)MathF.Ceiling(offset.Y + scale.Y), MaxTilesPerAxis);
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        for (int s = 0; s < tex.ShapeCount; s++)
        {
            var pts = tex.ShapePoints(s);
            for (int k = 0; k < pts.Length; k++)
                _a[k] = (pts[k] + new Vector2(i, j) - offset) / scale; // texture point to surface uv
            int n = ClipToUnitSquare(pts.Length);
            if (n >= 3 && MathF.Abs(Area(_a, n)) > 1e-7f) Fill(renderer, context, m, _a.AsSpan(0, n), Multiply(tint, tex.ShapeColor(s)));
        }
    }

    /// <summary>The offset rounded to the nearest whole pixel of shift along each of the quad's axes.</summary>
    private Vector2 SnapToPixels(Vector2 offset, Vector2 scale, in Matrix4x4 m, float pixelsPerUnit)
    {
        float axisX = new Vector3(m.M11, m.M12, m.M13).Length(), axisY = new Vector3(m.M21, m.M22, m.M23).Length();
        float perTexelX = size.X / scale.X * axisX * pixelsPerUnit, perTexelY = size.Y / scale.Y * axisY * pixelsPerUnit;
        if (perTexelX > 0 && float.IsFinite(perTexelX)) offset.X = MathF.Round(offset.X * perTexelX) / perTexelX;
        if (perTexelY > 0 && float.IsFinite(perTexelY)) offset.Y = MathF.Round(offset.Y * perTexelY) / perTexelY;
        return offset;
    }

    private void Fill(IRenderer renderer, RenderContext context, in Matrix4x4 m, ReadOnlySpan<Vector2> uv, Color c)
    {
        if (c.a <= 0) return;
        for (int k = 0; k < uv.Length; k++)
        {
            var local = new Vector3((uv[k].X - 0.5f) * size.X, (uv[k].Y - 0.5f) * size.Y, 0f);
            _pixels[k] = context.WorldToPixel(Vector3.Transform(local, m));
        }
        renderer.DrawPolygon(_pixels.AsSpan(0, uv.Length), c);
    }

    /// <summary>Clips the polygon in <see cref="_a"/> to [0, 1]²; the result is back in <see cref="_a"/>.</summary>
    private int ClipToUnitSquare(int n)
    {
        n = ClipAgainst(_a, n, _b, 0, 0f, keepAbove: true);
        n = ClipAgainst(_b, n, _a, 0, 1f, keepAbove: false);
        n = ClipAgainst(_a, n, _b, 1, 0f, keepAbove: true);
        n = ClipAgainst(_b, n, _a, 1, 1f, keepAbove: false);
        return n;
    }

    // One edge of Sutherland-Hodgman: keep the side of coordinate `axis` at or above / below `limit`.
    private static int ClipAgainst(Vector2[] src, int n, Vector2[] dst, int axis, float limit, bool keepAbove)
    {
        if (n < 3) return 0;
        int count = 0;
        for (int k = 0; k < n; k++)
        {
            var p = src[k];
            var q = src[(k + 1) % n];
            float dp = (axis == 0 ? p.X : p.Y) - limit, dq = (axis == 0 ? q.X : q.Y) - limit;
            if (!keepAbove) { dp = -dp; dq = -dq; }
            bool pin = dp >= 0, qin = dq >= 0;
            if (pin && count < dst.Length) dst[count++] = p;
            if (pin != qin && count < dst.Length) dst[count++] = Vector2.Lerp(p, q, dp / (dp - dq));
        }
        return count;
    }

    private static float Area(Vector2[] p, int n)
    {
        float a = 0;
        for (int k = 0; k < n; k++)
        {
            var q = p[(k + 1) % n];
            a += p[k].X * q.Y - q.X * p[k].Y;
        }
        return a / 2f;
    }

    private static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
