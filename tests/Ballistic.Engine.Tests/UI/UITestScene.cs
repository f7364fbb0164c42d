/*
 * Builds canvases, rects and images for the UI tests and converts between canvas and screen
 * positions. CreateImage goes through CreateRect, which parents the new object before placing it.
 * The tests open a HeadlessHost before they call these helpers.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.UI;

/// <summary>Builds small canvases for the UI tests.</summary>
internal static class UITestScene
{
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = GameObject.Create<RectTransform>(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
    {
        var go = GameObject.Create<RectTransform>(name);
        var rt = (RectTransform)go.transform;
        // Passing false keeps the local values and not the world position; size and anchored
        // position are then set relative to the parent.
        rt.SetParent(parent, false);
        rt.sizeDelta = size;
        rt.anchoredPosition = anchoredPosition;
        return rt;
    }

    public static Image CreateImage(string name, Transform parent, Vector2 anchoredPosition, Vector2 size)
        => CreateRect(name, parent, anchoredPosition, size).gameObject.AddComponent<Image>();

    /// <summary>Screen pixels (origin bottom-left) of a canvas point, for a 540 x 960 screen (scale 0.5, canvas centred).</summary>
    public static Vector2 ScreenOfCanvasCentreOffset(Vector2 offset) => new(270 + offset.X * 0.5f, 480 + offset.Y * 0.5f);

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        // The comparison is strict, and a NaN in either rect fails it because comparisons with NaN
        // are false.
        Assert.True(MathF.Abs(expected.x - actual.x) < tolerance && MathF.Abs(expected.y - actual.y) < tolerance &&
                    MathF.Abs(expected.width - actual.width) < tolerance && MathF.Abs(expected.height - actual.height) < tolerance,
            $"expected {expected}, got {actual}");
    }
}
