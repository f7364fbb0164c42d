/*
 * Checks which UI elements EventSystem.RaycastAll reports under a screen point, and in what order.
 * Each test opens a HeadlessHost, builds canvases and images through UITestScene, turns a canvas
 * offset into screen pixels and compares the hits. One hit list is passed to successive calls, so
 * the exact comparisons also need RaycastAll to drop the results of the call before.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class RaycastTests
{
    [Fact]
    public void Hits_come_topmost_first_and_skip_inactive_and_non_targets()
    {
        using var host = new HeadlessHost();
        var low = CreateCanvas("Low", sortingOrder: 0);
        var high = CreateCanvas("High", sortingOrder: 5);
        var back = CreateImage("back", low.transform, Vector2.Zero, new Vector2(400, 400));
        var front = CreateImage("front", low.transform, Vector2.Zero, new Vector2(200, 200));
        var child = CreateImage("child", back.transform, Vector2.Zero, new Vector2(100, 100));
        var popup = CreateImage("popup", high.transform, Vector2.Zero, new Vector2(50, 50));
        popup.gameObject.tag = "BlackBg";
        var hidden = CreateImage("hidden", high.transform, Vector2.Zero, new Vector2(500, 500));
        hidden.gameObject.SetActive(false);
        // Both 500-unit images cover the point and sit on the higher canvas after popup, so either
        // would head the list if the inactive check or the raycastTarget check were lost.
        var label = CreateImage("label", high.transform, Vector2.Zero, new Vector2(500, 500));
        label.raycastTarget = false;

        var hits = new List<UIHit>();
        EventSystem.current.RaycastAll(ScreenOfCanvasCentreOffset(Vector2.Zero), hits);
        // Sorting order 5 goes before 0. Within the lower canvas the later sibling front precedes
        // back, and child precedes its own parent back.
        Assert.Equal(new[] { "popup", "front", "child", "back" }, hits.Select(h => h.gameObject.name));
        Assert.Equal("BlackBg", hits[0].gameObject.tag);
        Assert.True(EventSystem.current.IsPointerOverTag(ScreenOfCanvasCentreOffset(Vector2.Zero), "BlackBg"));

        // outside the popup but inside the back image
        EventSystem.current.RaycastAll(ScreenOfCanvasCentreOffset(new Vector2(150, 150)), hits);
        Assert.Equal(new[] { "back" }, hits.Select(h => h.gameObject.name));

        // a deactivated canvas takes no hits
        high.gameObject.SetActive(false);
        EventSystem.current.RaycastAll(ScreenOfCanvasCentreOffset(Vector2.Zero), hits);
        Assert.Equal("front", hits[0].gameObject.name);
        // Pixel (5, 5) is canvas offset (-530, -950), far outside the back image, which reaches
        // 200 units from the centre.
        Assert.False(EventSystem.current.IsPointerOver(new Vector2(5, 5)));
    }

    [Fact]
    public void Equal_sorting_orders_put_the_later_canvas_on_top()
    {
        using var host = new HeadlessHost();
        var first = CreateCanvas("First");
        var second = CreateCanvas("Second");
        CreateImage("a", first.transform, Vector2.Zero, new Vector2(100, 100));
        CreateImage("b", second.transform, Vector2.Zero, new Vector2(100, 100));
        var hits = new List<UIHit>();
        EventSystem.current.RaycastAll(ScreenOfCanvasCentreOffset(Vector2.Zero), hits);
        Assert.Equal(new[] { "b", "a" }, hits.Select(h => h.gameObject.name));
    }

    [Fact]
    public void Turned_and_scaled_elements_are_hit_in_their_own_frame()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var bar = CreateImage("bar", canvas.transform, Vector2.Zero, new Vector2(400, 40));
        var hits = new List<UIHit>();
        var above = ScreenOfCanvasCentreOffset(new Vector2(0, 150));
        EventSystem.current.RaycastAll(above, hits);
        Assert.Empty(hits);

        // A quarter turn stands the 400-unit length upright. It now reaches 200 units up and
        // covers the point at 150, where the flat bar reached only 20.
        bar.transform.localZAngle = 90;
        EventSystem.current.RaycastAll(above, hits);
        Assert.Single(hits);

        // Half scale cuts that reach to 100 units, short of 150.
        bar.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        EventSystem.current.RaycastAll(above, hits);
        Assert.Empty(hits);
    }
}
