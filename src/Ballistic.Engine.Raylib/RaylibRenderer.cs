using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Draws through Raylib into the letterboxed game view: every call's coordinates are view pixels, the
/// renderer adds the view's offset in the window and keeps drawing inside the view. Text uses the loaded
/// font, scaled from its base size; strings are encoded into a reused buffer, so drawing allocates nothing.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer
{
    private readonly Font _font;
    private readonly bool _defaultFont;
    private readonly List<Rect> _clips = new(8);
    private Vector2[] _points = new Vector2[16];
    private byte[] _utf8 = new byte[256];

    public RaylibRenderer(Font font, bool isDefaultFont)
    {
        _font = font;
        _defaultFont = isDefaultFont;
    }

    /// <summary>Where the game view starts in the window, in pixels.</summary>
    public Vector2 Offset { get; set; }

    public Font Font => _font;

    public bool UsesDefaultFont => _defaultFont;

    public void BeginFrame(int width, int height, Color background)
    {
        RL.ClearBackground(Raylib_cs.Color.Black);
        RL.DrawRectangle((int)Offset.X, (int)Offset.Y, width, height, background.ToRaylib());
        _clips.Clear();
        PushClip(new Rect(0, 0, width, height));
    }

    public void DrawRect(Rect rect, Color color) => RL.DrawRectangleRec(ToWindow(rect), color.ToRaylib());

    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color)
    {
        var c = center + Offset;
        RL.DrawRectanglePro(new Rectangle(c.X, c.Y, size.X, size.Y), size / 2f, degrees, color.ToRaylib());
    }

    public void DrawRoundedRect(Rect rect, float radius, Color color)
    {
        RL.DrawRectangleRounded(ToWindow(rect), Roundness(rect, radius), 0, color.ToRaylib());
    }

    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color)
    {
        RL.DrawRectangleRoundedLinesEx(ToWindow(rect), Roundness(rect, radius), 0, thickness, color.ToRaylib());
    }

    // Segments 0: raylib picks as many as the radius needs for a smooth edge (DrawCircleV always uses 36, which
    // for a field of small balls is most of what a software rasteriser spends on a frame).
    public void DrawDisc(Vector2 center, float radius, Color color) =>
        RL.DrawCircleSector(center + Offset, radius, 0f, 360f, 0, color.ToRaylib());

    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) =>
        RL.DrawRing(center + Offset, innerRadius, outerRadius, startDegrees, endDegrees, 0, color.ToRaylib());

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) =>
        RL.DrawLineEx(from + Offset, to + Offset, thickness, color.ToRaylib());

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        int n = points.Length;
        if (n < 3) return;
        if (_points.Length < n) _points = new Vector2[n * 2];
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        // Raylib wants triangles counter-clockwise on screen, which is a negative area with y pointing down.
        bool flip = area > 0;
        for (int i = 0; i < n; i++) _points[i] = points[flip ? n - 1 - i : i] + Offset;
        var rc = color.ToRaylib();
        for (int i = 1; i < n - 1; i++) RL.DrawTriangle(_points[0], _points[i], _points[i + 1], rc);
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        if (text.IsEmpty || fontSize <= 0) return;
        fixed (byte* p = Encode(text))
            RL.DrawTextEx(_font, (sbyte*)p, topLeft + Offset, fontSize, Spacing(fontSize), color.ToRaylib());
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize)
    {
        if (text.IsEmpty || fontSize <= 0) return new Vector2(0, MathF.Max(fontSize, 0));
        fixed (byte* p = Encode(text))
            return RL.MeasureTextEx(_font, (sbyte*)p, fontSize, Spacing(fontSize));
    }

    public void PushClip(Rect rect)
    {
        if (_clips.Count > 0)
        {
            var top = _clips[^1];
            rect = Rect.MinMax(MathF.Max(rect.xMin, top.xMin), MathF.Max(rect.yMin, top.yMin),
                MathF.Min(rect.xMax, top.xMax), MathF.Min(rect.yMax, top.yMax));
            if (rect.width < 0 || rect.height < 0) rect = new Rect(rect.x, rect.y, 0, 0);
        }
        _clips.Add(rect);
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clips.Count <= 1) return;
        _clips.RemoveAt(_clips.Count - 1);
        ApplyClip(_clips[^1]);
    }

    public void EndFrame()
    {
        _clips.Clear();
        RL.EndScissorMode();
    }

    private void ApplyClip(Rect rect)
    {
        int x = (int)MathF.Floor(rect.x + Offset.X), y = (int)MathF.Floor(rect.y + Offset.Y);
        int w = (int)MathF.Ceiling(rect.xMax + Offset.X) - x, h = (int)MathF.Ceiling(rect.yMax + Offset.Y) - y;
        RL.BeginScissorMode(x, y, Math.Max(w, 0), Math.Max(h, 0));
    }

    private Rectangle ToWindow(Rect rect) => new(rect.x + Offset.X, rect.y + Offset.Y, rect.width, rect.height);

    private static float Roundness(Rect rect, float radius)
    {
        float half = MathF.Min(rect.width, rect.height) / 2f;
        return half <= 0 ? 0 : Math.Clamp(radius / half, 0f, 1f);
    }

    private float Spacing(float fontSize) => _defaultFont ? fontSize / 10f : 0f;

    private byte[] Encode(ReadOnlySpan<char> text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }
}
