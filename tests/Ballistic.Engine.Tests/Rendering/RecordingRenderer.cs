/*
 * Turns drawing calls into Call records, so a test can render a world and then read back what was
 * drawn, in drawing order. BeginFrame empties both lists, so they hold the latest frame; a
 * polygon's full points go to Polygons, in the same order as the "polygon" entries in Calls.
 * Switching Recording off stops new entries, but BeginFrame still clears the old ones.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Rendering;

/// <summary>Keeps every draw call of a frame, with text measured at a fixed advance.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public const float Advance = 0.5f;

    /// <summary>
    /// A, B and F1 to F3 change meaning with Kind: a disc keeps its radius in F1, while a ring
    /// keeps its inner and outer radius in B and its two angles in F1 and F2. Record structs
    /// compare by value, so the lists of two frames can be checked for equality directly.
    /// </summary>
    public readonly record struct Call(string Kind, Vector2 A, Vector2 B, float F1, float F2, float F3, Color Color, string Text = "");

    public List<Call> Calls { get; } = new();
    public List<Vector2[]> Polygons { get; } = new();
    public bool Recording { get; set; } = true;

    /// <summary>
    /// Fails the test when the frame holds no call of this kind or more than one.
    /// </summary>
    public Call Single(string kind) => Assert.Single(Calls, c => c.Kind == kind);

    public void BeginFrame(int width, int height, Color background)
    {
        // The lists are emptied in place, so a test that compares frames must copy Calls before
        // the next render.
        Calls.Clear();
        Polygons.Clear();
    }

    private void Add(Call c)
    {
        if (Recording) Calls.Add(c);
    }

    public void DrawRect(Rect rect, Color color) => Add(new("rect", rect.min, rect.size, 0, 0, 0, color));
    public void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color) => Add(new("rectRotated", center, size, degrees, 0, 0, color));
    public void DrawRoundedRect(Rect rect, float radius, Color color) => Add(new("rounded", rect.min, rect.size, radius, 0, 0, color));
    public void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color) => Add(new("roundedOutline", rect.min, rect.size, radius, thickness, 0, color));
    public void DrawDisc(Vector2 center, float radius, Color color) => Add(new("disc", center, default, radius, 0, 0, color));
    public void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) =>
        Add(new("ring", center, new Vector2(innerRadius, outerRadius), startDegrees, endDegrees, 0, color));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => Add(new("line", from, to, thickness, 0, 0, color));

    public void DrawPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        // Leaves before the points are copied to an array, so nothing is kept or allocated while
        // recording is off. While it is on, at least one point is needed, because points[0] is
        // read next.
        if (!Recording) return;
        Add(new("polygon", points[0], default, points.Length, 0, 0, color));
        // A span must not outlive the call, so the points are copied.
        Polygons.Add(points.ToArray());
    }

    public void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color)
    {
        // The check here spares the string that text.ToString() would build before Add could drop
        // the call.
        if (Recording) Add(new("text", topLeft, MeasureText(text, fontSize), fontSize, 0, 0, color, text.ToString()));
    }

    /// <summary>
    /// Width depends on the character count alone: "1234" at 48 px measures 4 * 48 * 0.5 = 96 px
    /// wide and 48 px high.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * Advance, fontSize);
    public void PushClip(Rect rect) { }
    public void PopClip() { }
    public int EndedFrames { get; private set; }
    public void EndFrame() => EndedFrames++;
}
