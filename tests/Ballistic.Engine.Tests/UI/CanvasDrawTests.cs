/*
 * Checks what a canvas sends to the renderer: order, pixel rects, colours, rotation and fill
 * shapes. The tests build a small hierarchy, render it into a recorder and compare the recorded
 * calls, with no frame step needed first. The canvas is twice the size of the 540 by 960 screen,
 * so canvas units halve on the way to pixels, and y turns to point down. The last test draws into
 * a null renderer to measure allocation.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class CanvasDrawTests
{
    [Fact]
    public void Canvas_draws_its_subtree_in_hierarchy_order_in_top_left_pixels()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var back = CreateImage("back", canvas.transform, Vector2.Zero, new Vector2(400, 200));
        back.color = Color.red;
        var topLeft = CreateImage("corner", back.transform, Vector2.Zero, new Vector2(100, 100));
        // Anchors and pivot all at the upper left pin this child's corner to the parent's corner
        // at zero offset.
        topLeft.rectTransform.anchorMin = topLeft.rectTransform.anchorMax = new Vector2(0, 1);
        topLeft.rectTransform.pivot = new Vector2(0, 1);
        topLeft.color = Color.blue;
        var hidden = CreateImage("hidden", canvas.transform, Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.SetActive(false);
        var rec = new RecordingRenderer();

        host.RenderPass.Render(host.World, rec);

        // Two calls for three images show that the inactive one is skipped.
        Assert.Equal(new[] { "rect", "rect" }, rec.Calls);
        // back: 200x100 pixels centred on (270, 480) with y down
        AssertRect(new Rect(170, 430, 200, 100), rec.Rects[0].rect);
        Assert.Equal(Color.red, rec.Rects[0].color);
        // The child comes after its parent: 100 units become 50 pixels, starting at the parent's
        // upper left corner (170, 430).
        AssertRect(new Rect(170, 430, 50, 50), rec.Rects[1].rect);
    }

    [Fact]
    public void Canvas_groups_fade_and_turned_images_draw_turned()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var panel = CreateRect("panel", canvas.transform, Vector2.Zero, new Vector2(400, 400));
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        CreateImage("img", panel, Vector2.Zero, new Vector2(100, 100));
        var turned = CreateImage("turned", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        turned.transform.localZAngle = 30; // counter-clockwise: 30 degrees anticlockwise on screen
        var rec = new RecordingRenderer();
        host.RenderPass.Render(host.World, rec);
        // The image itself is opaque, so the 0.5 comes from the group above it.
        Assert.Equal(0.5f, rec.Rects[0].color.a, 3);
        // With y pointing down the sense of rotation flips, so +30 in the scene is drawn as -30.
        Assert.Equal("rotated -30", rec.Calls[1]);
    }

    [Fact]
    public void Radial_fill_draws_a_ring_from_twelve_o_clock_and_bars_shrink()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var ring = CreateImage("ring", canvas.transform, Vector2.Zero, new Vector2(200, 200));
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillAmount = 0.25f;
        var bar = CreateImage("bar", canvas.transform, Vector2.Zero, new Vector2(400, 40));
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.5f;
        var rec = new RecordingRenderer();
        host.RenderPass.Render(host.World, rec);

        var (center, inner, outer, start, end) = Assert.Single(rec.Rings);
        Assert.Equal(new Vector2(270, 480), center);
        // 200 units are 100 pixels across, so the outer radius is 50.
        Assert.Equal(50, outer, 3);
        Assert.Equal(50 * ring.radialInnerRatio, inner, 3);
        // With y down, -90 degrees is twelve o'clock, and a quarter fill adds 0.25 * 360 = 90,
        // ending at 0.
        Assert.Equal(-90, start, 3);
        Assert.Equal(0, end, 3);
        // The full bar would be 200 by 20 pixels from x 170; half fill keeps the left edge and
        // cuts the width to 100.
        AssertRect(new Rect(170, 470, 100, 20), rec.Rects[0].rect);

        // The recorder is reused, so the empty list also depends on a new pass clearing the rings
        // of the last one.
        ring.fillAmount = 0;
        host.RenderPass.Render(host.World, rec);
        Assert.Empty(rec.Rings);
    }

    [Fact]
    public void Drawing_and_pointer_dispatch_of_an_unchanged_canvas_do_not_allocate()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var panel = CreateRect("panel", canvas.transform, Vector2.Zero, new Vector2(800, 800));
        panel.gameObject.AddComponent<GridLayoutGroup>().cellSize = new Vector2(150, 150);
        for (int i = 0; i < 12; i++)
        {
            var cell = CreateImage("cell" + i, panel, Vector2.Zero, Vector2.One);
            cell.roundedRadius = 12;
            cell.gameObject.AddComponent<Button>();
            var label = CreateRect("label", cell.transform, Vector2.Zero, new Vector2(150, 150)).gameObject.AddComponent<Text>();
            // Size tags inside the text make the label's layout do more than a plain string would.
            label.text = "<size=70%>$<size=100%>" + i + ".5K wrapped words";
        }
        var ring = CreateImage("ring", canvas.transform, Vector2.Zero, new Vector2(100, 100));
        ring.type = ImageType.Filled;
        ring.fillAmount = 0.3f;
        var renderer = new NullRenderer();
        var context = new RenderContext { ScreenWidth = 540, ScreenHeight = 960 };
        // Given room for 32 hits in advance so that growing the list does not count as an
        // allocation.
        var hits = new List<UIHit>(32);
        // The pointer stays down from here on, so the measured ticks run with a press held.
        host.Pointer.Press(new Vector2(270, 480));
        host.Step();
        // One draw and one raycast beforehand let first-use work happen outside the measurement.
        canvas.Draw(renderer, context);
        EventSystem.current.RaycastAll(new Vector2(270, 480), hits);

        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                canvas.Draw(renderer, context);
                // Shifting the point by a pixel per round keeps the raycast from repeating one
                // position.
                EventSystem.current.RaycastAll(new Vector2(270 + i, 480), hits);
                EventSystem.current.Tick();
            }
        }));
    }
}
