/*
 * Tests button clicks, the pressed look and pointer blocking with a simulated pointer, and grid
 * layout by calling it directly. The pointer tests build a canvas and button, set the pointer
 * state and step the host after each change, since the event system reads the pointer once per
 * frame. Positions are given as canvas offsets from the centre and converted to screen pixels.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Attaches a counting listener and returns a function over the captured counter, so tests read
    /// the current count and not a copy.
    /// </summary>
    private static (Button button, Image image, Func<int> clicks) CreateButton(Canvas canvas)
    {
        var image = CreateImage("button", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var button = image.gameObject.AddComponent<Button>();
        int count = 0;
        button.onClick.AddListener(() => count++);
        return (button, image, () => count);
    }

    /// <summary>
    /// The button reaches 100 units sideways and 50 up from the centre, so (50, 20) is on it and
    /// (400, 400) is off.
    /// </summary>
    private static readonly Vector2 OnButton = ScreenOfCanvasCentreOffset(new Vector2(50, 20));
    private static readonly Vector2 OffButton = ScreenOfCanvasCentreOffset(new Vector2(400, 400));

    [Theory]
    [InlineData(true, true, true, 1)]    // press and release over it
    [InlineData(true, false, true, 0)]   // released elsewhere
    [InlineData(false, true, true, 0)]   // pressed elsewhere, released over it
    [InlineData(true, true, false, 0)]   // not interactable
    public void A_click_is_a_press_and_release_over_an_interactable_button(bool pressOver, bool releaseOver, bool interactable, int expected)
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var (button, _, clicks) = CreateButton(canvas);
        button.interactable = interactable;
        host.Step();

        host.Pointer.Press(pressOver ? OnButton : OffButton);
        host.Step();
        // The move has its own frame between press and release, so the release is judged by where
        // the pointer is then, not where it went down.
        host.Pointer.MoveTo(releaseOver ? OnButton : OffButton);
        host.Step();
        host.Pointer.Release();
        // Extra frames give a late or repeated click time to show.
        host.Step(3);
        Assert.Equal(expected, clicks());
    }

    [Fact]
    public void Held_button_looks_pressed_only_while_the_pointer_is_over_it()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var (button, image, clicks) = CreateButton(canvas);
        host.Step();
        host.Pointer.Press(OnButton);
        host.Step();
        Assert.True(button.isPressed);
        Assert.True(image.EffectiveColor.r < 1f);
        host.Pointer.MoveTo(OffButton);
        host.Step();
        // Leaving the button clears the pressed look but keeps the press, so coming back and
        // releasing still clicks.
        Assert.False(button.isPressed);
        Assert.Equal(Color.white, image.EffectiveColor);
        host.Pointer.MoveTo(OnButton);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(1, clicks());
        Assert.Equal(Color.white, image.EffectiveColor);
    }

    [Fact]
    public void Element_over_the_button_takes_the_press_and_its_label_passes_it_on()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var (_, image, clicks) = CreateButton(canvas);
        var label = image.gameObject.transform;
        // The label covers the whole button and lies in front of it, so the press lands on the
        // text first and has to pass up to its parent.
        var text = CreateRect("label", label, Vector2.Zero, new Vector2(200, 100)).gameObject.AddComponent<Text>();
        text.text = "NEW GUN";
        host.Step();
        host.Pointer.Press(OnButton);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(1, clicks());

        // a backdrop laid over the button blocks it
        CreateImage("blocker", canvas.transform, Vector2.Zero, new Vector2(1080, 1920));
        // The blocker has no button of its own, so the press stops there and the count stays at 1
        // from the first tap.
        host.Pointer.Press(OnButton);
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Grid_lays_out_active_children_from_the_upper_left()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var gridRect = CreateRect("grid", canvas.transform, Vector2.Zero, new Vector2(500, 500));
        var grid = gridRect.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 50);
        grid.spacing = new Vector2(10, 20);
        grid.constraint = GridConstraint.FixedColumnCount;
        grid.constraintCount = 3;
        // The cells start at one unit square; the expected 100 by 50 comes from the grid.
        var cells = Enumerable.Range(0, 5).Select(i => CreateRect("c" + i, gridRect, Vector2.Zero, Vector2.One)).ToArray();
        // An inactive child takes up no slot, so c2 moves into the second column and c4 becomes
        // the first cell of the second row.
        cells[1].gameObject.SetActive(false);
        grid.Layout();

        // grid top-left in canvas units from the canvas centre: (-250, 250)
        Rect CanvasRect(RectTransform r)
        {
            // World rects are in pixels on a 540 by 960 screen at half the canvas scale, so
            // subtracting the centre (270, 480) and doubling gives canvas units.
            var w = r.GetWorldRect();
            return new Rect((w.x - 270) * 2, (w.y - 480) * 2, w.width * 2, w.height * 2);
        }
        // The rect's y is its lower edge, 250 - 50 = 200. The next column starts at -250 + 100 +
        // 10 = -140, and the second row lies at 200 - 50 - 20 = 130.
        AssertRect(new Rect(-250, 200, 100, 50), CanvasRect(cells[0]));
        AssertRect(new Rect(-140, 200, 100, 50), CanvasRect(cells[2]));
        AssertRect(new Rect(-30, 200, 100, 50), CanvasRect(cells[3]));
        AssertRect(new Rect(-250, 130, 100, 50), CanvasRect(cells[4]));
    }
}
