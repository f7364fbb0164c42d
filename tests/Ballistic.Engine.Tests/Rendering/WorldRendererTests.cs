/*
 * Places 2D drawables in a world with a fixed camera, renders them and compares the recorded calls
 * with pixel positions worked out by hand. Pixel converts world points to the expected screen
 * points, and Near compares them with a tolerance for rounding. Render replaces the recorder's
 * previous frame, so a test that changes a component must call it again before reading the calls.
 * Later tests cover rich text, caching of parsed text, allocation and the haptic screen shake.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Rendering;

public sealed class WorldRendererTests : IDisposable
{
    // 540x960 view, orthographic size 5: 96 pixels per unit, world (0,0) at pixel (270,480).
    private const float Ppu = 96f;
    private readonly HeadlessHost _host = new(screenWidth: 540, screenHeight: 960);
    private readonly RecordingRenderer _renderer = new();
    private readonly RenderSystem _pass = new();

    public WorldRendererTests()
    {
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().orthographicSize = 5f;
        cam.transform.position = new Vector3(0, 0, -10);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The y axis flips, because world y points up and pixel y down: (1, 2) becomes (270 + 96, 480
    /// - 192) = (366, 288).
    /// </summary>
    private static Vector2 Pixel(float x, float y) => new(270 + x * Ppu, 480 - y * Ppu);

    private void Render() => _pass.Render(_host.World, _renderer);

    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 2f, 1f)]
    [InlineData(-2.5f, -4f, 3f)]
    public void DiscLandsOnItsWorldPointScaledByTheObject(float x, float y, float scale)
    {
        var go = new GameObject("ball");
        go.transform.position = new Vector3(x, y, 0);
        go.transform.localScale = new Vector3(scale, scale, 1);
        var disc = go.AddComponent<DiscRenderer>();
        disc.radius = 0.5f;
        disc.color = Color.red;

        Render();

        var call = _renderer.Single("disc");
        Near(Pixel(x, y), call.A);
        // The object's scale multiplies the radius: 0.5 at scale 3 gives 0.5 * 3 * 96 = 144 px.
        Assert.Equal(0.5f * scale * Ppu, call.F1, 3);
        Assert.Equal(Color.red, call.Color);
    }

    [Fact]
    public void OneUnitOffIsOneUnitOfPixels()
    {
        // The negative control for the placement checks: a shift of one unit must show.
        var go = new GameObject("ball");
        go.transform.position = new Vector3(1, 0, 0);
        go.AddComponent<DiscRenderer>();
        Render();
        var c = _renderer.Single("disc").A;
        Assert.False(Vector2.Distance(Pixel(0, 0), c) <= 0.01f);
        Assert.Equal(Ppu, c.X - Pixel(0, 0).X, 3);
    }

    [Fact]
    public void ChildOfTurnedAndScaledParentFollowsTheChain()
    {
        var parent = new GameObject("gun");
        parent.transform.position = new Vector3(1, 1, 0);
        parent.transform.zAngle = 90f;
        parent.transform.localScale = new Vector3(2, 2, 1);
        var barrel = new GameObject("barrel");
        // Passing false keeps the child's local values, so the parent's turn and scale act on it
        // instead of being cancelled out.
        barrel.transform.SetParent(parent.transform, false);
        barrel.transform.localPosition = new Vector3(1, 0, 0);
        var rect = barrel.AddComponent<RectRenderer>();
        rect.size = new Vector2(0.5f, 0.25f);

        Render();

        // Local +x of a parent turned 90 degrees counter-clockwise points up; scale 2 doubles the offset.
        var call = _renderer.Single("rectRotated");
        // Local (1, 0) is doubled to (2, 0), turned to (0, 2) and moved by the parent's (1, 1),
        // which ends at (1, 3).
        Near(Pixel(1, 3), call.A, 0.05f);
        // The parent's scale doubles the size too, to 96 by 48 px. The turn is not part of the
        // size; it is passed on as degrees.
        Near(new Vector2(0.5f * 2 * Ppu, 0.25f * 2 * Ppu), call.B, 0.05f);
        // The sign changes because pixel y points down, so a counter-clockwise turn in the world
        // is a negative angle on screen.
        Assert.Equal(-90f, call.F1, 2);
    }

    /// <summary>
    /// The component counts from twelve o'clock, the renderer from the direction of +x, both
    /// clockwise on screen, so the pixel angle is the ring's angle minus 90: a ring from 90 to 180
    /// is drawn from 0 to 90.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, -90f, 0f)]
    [InlineData(0f, 360f, -90f, 270f)]
    [InlineData(90f, 180f, 0f, 90f)]
    public void RingAnglesStartAtTwelveAndRunClockwise(float start, float end, float pixelStart, float pixelEnd)
    {
        var go = new GameObject("health");
        var ring = go.AddComponent<RingRenderer>();
        ring.innerRadius = 0.4f;
        ring.outerRadius = 0.5f;
        ring.startAngle = start;
        ring.endAngle = end;

        Render();

        var call = _renderer.Single("ring");
        Assert.Equal(pixelStart, call.F1, 3);
        Assert.Equal(pixelEnd, call.F2, 3);
        Near(new Vector2(0.4f * Ppu, 0.5f * Ppu), call.B);
    }

    [Fact]
    public void RingFillAndRotation()
    {
        var go = new GameObject("health");
        go.transform.zAngle = 30f;
        var ring = go.AddComponent<RingRenderer>();
        // A quarter fill covers 90 degrees, starting at twelve.
        ring.SetFill(0.25f);
        Render();
        var call = _renderer.Single("ring");
        // Start is 0 - 90 - 30 = -120 and end is 90 - 90 - 30 = -30: the object's
        // counter-clockwise turn of 30 degrees is subtracted from both.
        Assert.Equal(-120f, call.F1, 3);
        Assert.Equal(-30f, call.F2, 3);

        // An empty ring is left out of the frame, not drawn with a zero sweep.
        ring.SetFill(0f);
        Render();
        Assert.DoesNotContain(_renderer.Calls, c => c.Kind == "ring");

        // Fractions above 1 are held at a full circle, so 7 ends at 360 and not at 2520.
        ring.SetFill(7f);
        Assert.Equal(360f, ring.endAngle);
    }

    [Fact]
    public void PolygonPointsAreTurnedAndScaledWithTheObject()
    {
        var go = new GameObject("arrow");
        go.transform.position = new Vector3(0, 1, 0);
        go.transform.zAngle = 90f;
        go.transform.localScale = new Vector3(2, 1, 1);
        var poly = go.AddComponent<PolygonRenderer>();
        poly.SetPoints([new Vector2(1, 0), new Vector2(0, 1), new Vector2(-1, 0)]);

        Render();

        var pts = Assert.Single(_renderer.Polygons);
        // (1,0) scaled to (2,0), turned to (0,2), moved to (0,3).
        Near(Pixel(0, 3), pts[0], 0.05f);
        // Scaling stretches x alone, so (0, 1) stays as it is, turns to (-1, 0) and moves to (-1,
        // 1).
        Near(Pixel(-1, 1), pts[1], 0.05f);
        Near(Pixel(0, -1), pts[2], 0.05f);
    }

    [Fact]
    public void LineInLocalOrWorldSpace()
    {
        var go = new GameObject("trail");
        go.transform.position = new Vector3(1, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.width = 0.125f;
        line.roundJoints = false;
        line.SetPoints([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1)]);

        Render();
        var segs = _renderer.Calls.Where(c => c.Kind == "line").ToList();
        // Three points make two segments while the line is open; in local space both are shifted
        // by the object's (1, 0).
        Assert.Equal(2, segs.Count);
        Near(Pixel(1, 0), segs[0].A);
        Near(Pixel(1, 1), segs[0].B);
        Near(Pixel(2, 1), segs[1].B);
        Assert.Equal(0.125f * Ppu, segs[0].F1, 3);

        // In world space the points are used as given, so the object's position no longer shifts
        // them.
        line.useWorldSpace = true;
        line.loop = true;
        Render();
        segs = _renderer.Calls.Where(c => c.Kind == "line").ToList();
        // The loop adds a third segment from the last point (1, 1) back to the first, (0, 0).
        Assert.Equal(3, segs.Count);
        Near(Pixel(0, 0), segs[0].A);
        Near(Pixel(0, 0), segs[2].B);
    }

    [Fact]
    public void RoundedRectAndSpriteFillTheirRectCentredOnTheObject()
    {
        var go = new GameObject("panel");
        go.transform.position = new Vector3(-1, 1, 0);
        var rr = go.AddComponent<RoundedRectRenderer>();
        rr.size = new Vector2(2, 1);
        rr.cornerRadius = 0.25f;
        rr.outlineWidth = 0.0625f;
        Rect? drawnInto = null;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.size = new Vector2(1, 1);
        // The sprite's drawing callback stores the pixel rectangle it is handed, which is the only
        // trace of the sprite here, since it makes no renderer call.
        sprite.sprite = new Sprite("probe", (_, rect, _) => drawnInto = rect);

        Render();

        var fill = _renderer.Single("rounded");
        // A 2 by 1 panel centred on (-1, 1) has its upper left corner at (-2, 1.5), which is pixel
        // (78, 336). Rectangles are given by that corner, not by their centre.
        Near(Pixel(-2, 1.5f), fill.A);
        Near(new Vector2(2 * Ppu, Ppu), fill.B);
        Assert.Equal(0.25f * Ppu, fill.F1, 3);
        Assert.Equal(0.0625f * Ppu, _renderer.Single("roundedOutline").F2, 3);
        Assert.Equal(new Rect(Pixel(-1.5f, 1.5f).X, Pixel(-1.5f, 1.5f).Y, Ppu, Ppu), drawnInto);
    }

    [Fact]
    public void SortingOrderDecidesWhatIsDrawnOnTop()
    {
        // The object meant to be on top is created first, so hierarchy order alone would draw it
        // first and the test would fail.
        var top = new GameObject("top").AddComponent<DiscRenderer>();
        top.sortingOrder = 5;
        top.color = Color.red;
        var bottom = new GameObject("bottom").AddComponent<DiscRenderer>();
        bottom.sortingOrder = -1;
        bottom.color = Color.blue;

        Render();

        var discs = _renderer.Calls.Where(c => c.Kind == "disc").Select(c => c.Color).ToList();
        Assert.Equal([Color.blue, Color.red], discs);
    }

    [Fact]
    public void TextIsCentredOnTheObjectAtItsWorldSize()
    {
        var go = new GameObject("label");
        go.transform.position = new Vector3(1, 1, 0);
        var text = go.AddComponent<TextRenderer>();
        text.text = "1234";
        text.size = 0.5f;

        Render();

        var call = _renderer.Single("text");
        float px = 0.5f * Ppu;
        Assert.Equal(px, call.F1, 3);
        var c = Pixel(1, 1);
        // The font is 48 px, so "1234" measures 96 by 48 px. Half of each is taken from the centre
        // (366, 384), which gives the upper left corner (318, 360).
        Near(new Vector2(c.X - 4 * px * RecordingRenderer.Advance / 2, c.Y - px / 2), call.A, 0.05f);
    }

    [Fact]
    public void RichTextSplitsIntoRunsSharingOneBaseline()
    {
        var go = new GameObject("value");
        var text = go.AddComponent<TextRenderer>();
        // The size tag is never closed, so it holds to the end of the text.
        text.text = "12<size=70%>K";
        text.size = 1f;

        Render();

        var runs = _renderer.Calls.Where(c => c.Kind == "text").ToList();
        Assert.Equal(["12", "K"], runs.Select(r => r.Text));
        Assert.Equal(Ppu, runs[0].F1, 3);
        Assert.Equal(0.7f * Ppu, runs[1].F1, 3);
        // The second run starts where the first one's measured width ends, with no gap.
        Assert.Equal(runs[0].A.X + runs[0].B.X, runs[1].A.X, 2);
        // The recorder measures a text as high as its font size, so top plus height is the bottom
        // edge. With 96 and 67.2 px, the smaller run has to start 28.8 px lower to end level.
        Assert.Equal(runs[0].A.Y + runs[0].B.Y, runs[1].A.Y + runs[1].B.Y, 2);
        Assert.Equal("12K", text.VisibleText.ToString());
    }

    /// <summary>
    /// Known tags vanish from the visible text, and a break adds a line. A tag with a bad value, an
    /// unknown name or no closing bracket stays in the text, character for character.
    /// </summary>
    [Theory]
    [InlineData("a<br>b", "ab", 2)]
    [InlineData("<color=#FF0000>red</color> plain", "red plain", 1)]
    [InlineData("<size=abc>x", "<size=abc>x", 1)]
    [InlineData("<unknown>x", "<unknown>x", 1)]
    [InlineData("half <size=50", "half <size=50", 1)]
    public void RichTextTagsAreUnderstoodOrShownAsTheyAre(string source, string visible, int lines)
    {
        var text = new GameObject("t").AddComponent<TextRenderer>();
        text.text = source;
        Render();
        Assert.Equal(visible, text.VisibleText.ToString());
        // Lines are counted by their distinct top edges, which works because the runs in these
        // cases share one font size; a smaller run would have its own top on the same line.
        var tops = _renderer.Calls.Where(c => c.Kind == "text").Select(c => c.A.Y).Distinct().Count();
        Assert.Equal(lines, tops);
    }

    [Fact]
    public void SpriteTagsDrawTheirPictureAsASquareOfTheLineHeight()
    {
        var text = new GameObject("price").AddComponent<TextRenderer>();
        text.size = 1f;
        text.sprites = [new Sprite("dot", (g, r, tint) => g.DrawDisc(r.center, r.width / 2, tint))];
        // The list holds one sprite, so index 0 exists and index 7 does not.
        text.text = "80<br><size=120%><sprite=0><sprite=7>";

        Render();

        var label = _renderer.Single("text");
        var dot = _renderer.Single("disc"); // the missing sprite 7 draws nothing
        // At 120 percent the line is 1.2 * 96 = 115.2 px high. The sprite is a square of that side
        // and its callback draws a disc of half the width, 57.6 px.
        Assert.Equal(0.6f * Ppu, dot.F1, 2);
        Assert.True(dot.A.Y > label.A.Y + label.B.Y, "the sprite sits on the second line");
        // This also shows that the missing sprite takes up no width, which would push the dot off
        // the centre.
        Assert.Equal(label.A.X + label.B.X / 2, dot.A.X, 1); // both lines are centred
        Assert.Equal("80", text.VisibleText.ToString());
    }

    [Fact]
    public void TextIsParsedAgainOnlyWhenItChanges()
    {
        var text = new GameObject("t").AddComponent<TextRenderer>();
        text.text = "$10";
        Render();
        Render();
        // Setting an equal string must not count as a change: three renders so far, but one
        // rebuild.
        text.text = "$10";
        Render();
        Assert.Equal(1, text.RebuildCount);
        text.text = "$11";
        Render();
        Assert.Equal(2, text.RebuildCount);
        Assert.Equal("$11", _renderer.Single("text").Text);
    }

    [Fact]
    public void DrawingASteadyFieldAllocatesNothing()
    {
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("ball" + i);
            go.transform.position = new Vector3(i % 5, i / 10f, 0);
            go.AddComponent<DiscRenderer>();
            go.AddComponent<RingRenderer>().SetFill(0.5f);
            // The strings and point arrays are made during setup, before the measurement starts,
            // so they do not count as allocations of the pass.
            go.AddComponent<TextRenderer>().text = "<size=70%>" + i;
            go.AddComponent<PolygonRenderer>().SetPoints([Vector2.Zero, Vector2.UnitX, Vector2.UnitY]);
            go.AddComponent<LineRenderer>().SetPoints([Vector2.Zero, Vector2.One, Vector2.UnitX]);
            go.AddComponent<RectRenderer>();
            go.AddComponent<RoundedRectRenderer>();
        }
        var renderer = new NullRenderer { DrawsNothing = false }; // every drawable runs into it
        Assert.Equal(0, SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++) _pass.Render(_host.World, renderer);
        }));
    }

    [Fact]
    public void HapticShakeShiftsTheWorldForAMomentOnly()
    {
        var haptics = new RecordingHapticsService { ShakeScreen = true };
        // The haptics service is registered in the world, where the render pass can find it; the
        // test never hands it to the pass.
        _host.World.SetService<IHapticsService>(haptics);
        new GameObject("ball").AddComponent<DiscRenderer>();

        // No time passes between the impact and the render, so the frame falls inside the shake.
        haptics.PlayPreset(HapticPreset.MediumImpact);
        Render();
        Assert.NotEqual(Pixel(0, 0), _renderer.Single("disc").A);

        // Runs 0.05 s past the shake's length, so rounding in the summed frame times cannot leave
        // it active.
        _host.RunSeconds(RecordingHapticsService.ShakeSeconds + 0.05f);
        Render();
        Near(Pixel(0, 0), _renderer.Single("disc").A);
    }
}
