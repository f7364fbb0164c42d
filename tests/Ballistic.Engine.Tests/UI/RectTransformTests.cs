/*
 * Checks how RectTransform turns anchors, pivot, size and offsets into rects, both in canvas units
 * and in screen pixels. Each test opens a HeadlessHost, makes a canvas and places rects under it
 * with UITestScene. On the 540 x 960 screen the canvas measures 1080 x 1920 units at scale 0.5, so
 * GetWorldRect values are half the canvas values. Rects from CreateRect start with centred anchors
 * and pivot unless a test changes them.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class RectTransformTests
{
    [Theory]
    // anchor min, anchor max, pivot, size delta, anchored position -> screen rect (x, y, w, h) on a 540x960 screen
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 100, 50, 270, 480, 100, 50)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 100, 50, 20, -30, 10, 920, 50, 25)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 100, 50, -20, 30, 480, 15, 50, 25)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -40, -60, 0, 0, 10, 15, 520, 930)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, -100, 300, 0, 0, 25, 480, 490, 150)]
    public void Anchors_pivot_and_size_resolve_to_the_screen_rect(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY,
        float w, float h, float posX, float posY, float ex, float ey, float ew, float eh)
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var rt = CreateRect("r", canvas.transform, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = new Vector2(aMinX, aMinY);
        rt.anchorMax = new Vector2(aMaxX, aMaxY);
        rt.pivot = new Vector2(pX, pY);
        rt.sizeDelta = new Vector2(w, h);
        // For the second case, the top-left anchor is (0, 1920), so the pivot lands at (20, 1890).
        // The 50-unit height hangs below it to 1840, and halving gives x 10, y 920.
        rt.anchoredPosition = new Vector2(posX, posY);

        AssertRect(new Rect(ex, ey, ew, eh), rt.GetWorldRect());
        // The local rect stays in canvas units, twice the screen size at scale 0.5. With stretched
        // anchors it is the anchor span plus sizeDelta, as in 1080 - 40 = 1040 wide for the fourth
        // case.
        Assert.Equal(new Vector2(ew * 2, eh * 2), rt.rect.size);
    }

    [Fact]
    public void Offsets_are_corner_distances_from_the_anchor_corners()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var rt = CreateRect("r", canvas.transform, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);

        // Width is 1080 - 10 - 30 and height 1920 - 20 - 40: a positive offsetMin and a negative
        // offsetMax both shrink the rect.
        Assert.Equal(new Vector2(1080 - 40, 1920 - 60), rt.rect.size);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
        AssertRect(Rect.MinMax(5, 10, (1080 - 30) * 0.5f, (1920 - 40) * 0.5f), rt.GetWorldRect());
    }

    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(720, 1920, 2f / 3f, 1080, 2880)]
    [InlineData(1080, 960, 0.5f, 2160, 1920)]
    public void Canvas_scales_uniformly_from_the_reference_resolution(int sw, int sh, float scale, float cw, float ch)
    {
        using var host = new HeadlessHost(screenWidth: sw, screenHeight: sh);
        var canvas = CreateCanvas();
        canvas.FitToScreen();
        // The scale is the smaller of width / 1080 and height / 1920, and the canvas grows along
        // the other axis. A 720 x 1920 screen gives min(0.667, 1), so the canvas is 1080 units
        // wide and 1920 / 0.667 = 2880 high.
        Assert.Equal(scale, canvas.scaleFactor, 4);
        Assert.Equal(cw, canvas.rectTransform.rect.width, 2);
        Assert.Equal(ch, canvas.rectTransform.rect.height, 2);
        // a full-stretch child covers the screen exactly
        var rt = CreateRect("r", canvas.transform, Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        // The wider tolerance leaves room for float rounding at scales such as 2/3.
        AssertRect(new Rect(0, 0, sw, sh), rt.GetWorldRect(), 0.05f);
    }

    [Fact]
    public void Screen_resize_moves_anchored_children_with_their_anchors()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var rt = CreateRect("topRight", canvas.transform, new Vector2(-50, -50), new Vector2(100, 100));
        rt.anchorMin = rt.anchorMax = Vector2.One;
        AssertRect(new Rect(540 - 50, 960 - 50, 50, 50), rt.GetWorldRect());

        // No step or refit call follows the resize, so GetWorldRect itself has to give a result
        // for the new screen. The scale becomes 1, and the 100-unit rect doubles from 50 to 100
        // pixels.
        host.World.Screen.width = 1080;
        host.World.Screen.height = 1920;
        AssertRect(new Rect(1080 - 100, 1920 - 100, 100, 100), rt.GetWorldRect());
    }

    [Fact]
    public void Scale_on_a_parent_scales_children_about_its_pivot()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var window = CreateRect("window", canvas.transform, new Vector2(100, 0), new Vector2(600, 400));
        var child = CreateRect("child", window, new Vector2(200, 0), new Vector2(100, 100));
        window.localScale = new Vector3(0.5f, 0.5f, 1);

        // window pivot at screen (320, 480); child centre 200 units right of it at half scale
        AssertRect(new Rect(320 - 75, 480 - 50, 150, 100), window.GetWorldRect());
        var c = child.GetWorldRect();
        // The child's offset is scaled by the canvas and by the window: 200 * 0.5 * 0.5 = 50
        // pixels right of the window pivot.
        Assert.Equal(320 + 200 * 0.25f, c.center.X, 3);
        Assert.Equal(100 * 0.25f, c.width, 3);
    }

    [Fact]
    public void Size_helper_keeps_stretch_anchors_and_direct_moves_become_the_anchored_position()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var rt = CreateRect("r", canvas.transform, Vector2.Zero, Vector2.Zero);
        rt.anchorMin = new Vector2(0.25f, 0.5f);
        rt.anchorMax = new Vector2(0.75f, 0.5f);
        // The anchors already span half of the 1080 units, so a width of 300 needs a sizeDelta of
        // 300 - 540 = -240. Writing 300 straight into sizeDelta would give 840.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 300);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 80);
        Assert.Equal(new Vector2(300, 80), rt.rect.size);
        Assert.Equal(new Vector2(0.25f, 0.5f), rt.anchorMin);

        // moving the object in world space (screen pixels) shows up as an anchored offset
        rt.position = new Vector3(270 + 50, 480 - 25, 0);
        // The anchor midpoint is the screen centre, so a move of (50, -25) pixels divided by the
        // 0.5 scale is (100, -50) units.
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
        // A later layout change must keep the moved position and not fall back to the one set
        // before.
        rt.sizeDelta += new Vector2(10, 0);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition);
    }
}
