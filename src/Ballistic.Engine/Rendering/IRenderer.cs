using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// What a backend draws. Every coordinate is in game-view pixels with the origin at the top-left and y down
/// (the engine converts from world and canvas space). Angles are in degrees, 0 at 3 o'clock, clockwise.
/// </summary>
public interface IRenderer
{
    /// <summary>
    /// True for a backend that shows nothing and that nobody reads back (the headless host's null renderer): the
    /// render pass then skips collecting, sorting and laying out its drawables for it.
    /// </summary>
    bool DrawsNothing => false;

    void BeginFrame(int width, int height, Color background);

    void DrawRect(Rect rect, Color color);

    /// <summary>A rectangle of <paramref name="size"/> centred on <paramref name="center"/>, turned clockwise.</summary>
    void DrawRectRotated(Vector2 center, Vector2 size, float degrees, Color color);

    void DrawRoundedRect(Rect rect, float radius, Color color);

    void DrawRoundedRectOutline(Rect rect, float radius, float thickness, Color color);

    void DrawDisc(Vector2 center, float radius, Color color);

    void DrawRing(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color);

    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>A convex polygon, points in order (either winding).</summary>
    void DrawPolygon(ReadOnlySpan<Vector2> points, Color color);

    /// <summary>
    /// Draws a stamp centred on <paramref name="center"/> at <paramref name="scale"/> pixels a unit, turned clockwise.
    /// A window may put down a kept picture of it; the picture is the same as its calls to the eye.
    /// </summary>
    void DrawStamp(IStamp stamp, Vector2 center, float scale, float degrees) => stamp.Draw(this, center, scale, degrees);

    /// <summary>One line of text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawText(ReadOnlySpan<char> text, Vector2 topLeft, float fontSize, Color color);

    /// <summary>Size of one line of text in pixels.</summary>
    Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>.</summary>
    void PushClip(Rect rect);

    void PopClip();

    void EndFrame();
}
