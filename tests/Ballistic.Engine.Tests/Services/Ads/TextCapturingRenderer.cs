/*
 * Records what a render pass writes as text, so that a test can look for it afterwards. BeginFrame
 * empties the record and DrawText adds to it in draw order; since EndFrame clears nothing, the
 * texts stay readable until the next frame begins.
 */
using System.Numerics;

namespace Ballistic.Engine.Tests.Services.Ads;

/// <summary>A renderer that keeps the texts drawn in the last frame.</summary>
internal sealed class TextCapturingRenderer : IRenderer
{
    /// <summary>
    /// Supplies text sizes, so code that lays out by measured text still gets an answer although
    /// nothing is drawn.
    /// </summary>
    private readonly NullRenderer _measure = new();
    public List<string> Texts { get; } = new();
    public int Rects { get; private set; }

    public void BeginFrame(int width, int height, Color background)
    {
        Texts.Clear();
        Rects = 0;
    }

    /// <summary>
    /// Counts plain rectangles only; rotated and rounded ones leave the number unchanged.
    /// </summary>
    public void DrawRect(Rect rect, Color color) => Rects++;
    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color) { }
    public void DrawRoundedRect(Rect rect, float radius, Color color) { }
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) { }
    public void DrawDisc(Vector2 center, float radius, Color color) { }
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { }
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) { }
    /// <summary>
    /// A span cannot be stored in a list, so the characters are copied into a string.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color) => Texts.Add(text.ToString());
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _measure.MeasureText(text, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public void EndFrame() { }
}
