using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Draws nothing; measures text with a fixed advance so that layout works without a window. By default the
/// render pass does no work for it (<see cref="DrawsNothing"/>); clear the flag to have every drawable run
/// into it anyway, as tests of what drawing costs or allocates do.
/// </summary>
public sealed class NullRenderer : IRenderer
{
    public const float AdvancePerEm = 0.55f;

    public int FramesDrawn { get; private set; }

    /// <summary>When set (the default), the render pass skips its drawables for this renderer.</summary>
    public bool DrawsNothing { get; set; } = true;

    public void BeginFrame(int width, int height, Color background) { }
    public void DrawRect(Rect rect, Color color) { }
    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color) { }
    public void DrawRoundedRect(Rect rect, float radius, Color color) { }
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) { }
    public void DrawDisc(Vector2 center, float radius, Color color) { }
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color) { }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * AdvancePerEm, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() => FramesDrawn++;
}
