/*
 * Stands in for a real renderer and keeps the draw calls it receives, so tests can assert on them
 * after a render pass. Calls holds the order of operations as short names, while Texts, Rects and
 * Rings hold the arguments of the calls whose geometry is kept. Text measuring is passed to a
 * NullRenderer, which makes layout widths predictable from its fixed advance.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.UI;

/// <summary>Records what a render pass draws, measuring text like the null renderer.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    public readonly List<string> Calls = new();
    public readonly List<(string text, Vector2 topLeft, float size, Color color)> Texts = new();
    /// <summary>
    /// Filled, rounded and outlined rects share this list, so its indexes don't match those in
    /// Calls.
    /// </summary>
    public readonly List<(Rect rect, Color color)> Rects = new();
    public readonly List<(Vector2 center, float inner, float outer, float start, float end)> Rings = new();
    private readonly NullRenderer _measure = new();

    /// <summary>
    /// Clearing here lets one recorder serve several renders: after a pass that begins a frame, the
    /// lists describe that frame alone.
    /// </summary>
    public void BeginFrame(int width, int height, Color background) { Calls.Clear(); Texts.Clear(); Rects.Clear(); Rings.Clear(); }
    public void DrawRect(Rect rect, Color color) { Calls.Add("rect"); Rects.Add((rect, color)); }
    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color) => Calls.Add($"rotated {degrees:0}");
    public void DrawRoundedRect(Rect rect, float radius, Color color) { Calls.Add("rounded"); Rects.Add((rect, color)); }
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) { Calls.Add("outline"); Rects.Add((rect, color)); }
    public void DrawDisc(Vector2 center, float radius, Color color) => Calls.Add("disc");
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
    {
        Calls.Add("ring");
        Rings.Add((center, innerRadius, outerRadius, startDegrees, endDegrees));
    }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Calls.Add("line");
    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color) => Calls.Add("polygon");
    /// <summary>
    /// The span can't be stored in a field or list, so its characters are copied into a string
    /// before the call returns.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        Calls.Add("text " + text.ToString());
        Texts.Add((text.ToString(), topLeft, fontSize, color));
    }
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => _measure.MeasureText(text, fontSize);
    public void PushClip(Rect rect) => Calls.Add("clip");
    public void PopClip() => Calls.Add("unclip");
    public void EndFrame() { }
}
