/*
 * Covers the settling period that follows a change to a button: for half a second a new press is
 * ignored, and a press already held is dropped. Scene builds a host, a canvas and one button with
 * a click counter; Change applies one kind of change by name; Tap sends a press and a release. The
 * tests vary the order and spacing of these steps and read the counter. The host comes back from
 * Scene undisposed, so each test takes ownership of it.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

/// <summary>A button whose action just changed under the pointer ignores the tap that was meant for what was there before.</summary>
public class ActionChangeGuardTests
{
    /// <summary>
    /// Ten units from the centre both ways, well inside the 200 by 100 button.
    /// </summary>
    private static readonly Vector2 OnButton = ScreenOfCanvasCentreOffset(new Vector2(10, 10));

    /// <summary>
    /// Clicks are handed back as a function because the counter changes after the return; a plain
    /// int would be a frozen copy.
    /// </summary>
    private static (HeadlessHost host, Button button, Func<int> clicks) Scene()
    {
        var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var image = CreateImage("button", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Lets the button live through a frame before a test changes it.
        host.Step();
        return (host, button, () => clicks);
    }

    /// <summary>
    /// Press and release each get their own frame; set in the same frame, the pointer would never
    /// be seen as down.
    /// </summary>
    private static void Tap(HeadlessHost host)
    {
        host.Pointer.Press(OnButton);
        host.Step();
        host.Pointer.Release();
        host.Step();
    }

    /// <summary>
    /// Both toggles end in the state they began with, so only the change itself is left to notice.
    /// Any other name, such as "marked", reports the change explicitly.
    /// </summary>
    private static void Change(Button button, string change)
    {
        switch (change)
        {
            case "shown again":
                button.gameObject.SetActive(false);
                button.gameObject.SetActive(true);
                break;
            case "interactable again":
                button.interactable = false;
                button.interactable = true;
                break;
            default:
                button.MarkActionChanged();
                break;
        }
    }

    /// <summary>
    /// The waits lie on both sides of the half second: 0.2 and 0.45 are refused, 0.6 clicks.
    /// </summary>
    [Theory]
    [InlineData("shown again", 0.2f, 0)]
    [InlineData("interactable again", 0.2f, 0)]
    [InlineData("marked", 0.45f, 0)]
    [InlineData("shown again", 0.6f, 1)]
    [InlineData("interactable again", 0.6f, 1)]
    [InlineData("marked", 0.6f, 1)]
    public void A_press_within_half_a_second_of_a_change_is_ignored_and_a_later_one_clicks(string change, float wait, int expected)
    {
        var (host, button, clicks) = Scene();
        using var _ = host;
        Time.timeScale = 0; // the settling runs on unscaled time, also while the game is paused
        Change(button, change);
        host.RunSeconds(wait);
        Tap(host);
        Assert.Equal(expected, clicks());
        Assert.Null(EventSystem.current.pressedButton);

        host.RunSeconds(0.6f); // the next tap after the settling clicks either way
        Tap(host);
        Assert.Equal(expected + 1, clicks());
    }

    [Fact]
    public void A_button_made_and_shown_in_one_frame_takes_a_press_at_once_but_one_first_shown_later_settles()
    {
        var (host, _, clicks) = Scene();
        using var _h = host;
        // No wait after Scene: being created visible does not count as a change.
        Tap(host);
        Assert.Equal(1, clicks());

        // Made hidden (an ad offer laid over a purchase button), shown a while later under the finger.
        var canvas = CreateCanvas();
        var image = CreateImage("offer", canvas.transform, Vector2.Zero, new Vector2(200, 100));
        var offer = image.gameObject.AddComponent<Button>();
        int offers = 0;
        offer.onClick.AddListener(() => offers++);
        // Hidden in the frame it was made, so its first appearance comes five frames later and
        // starts the settling period.
        image.gameObject.SetActive(false);
        host.Step(5);
        image.gameObject.SetActive(true);
        host.Step();
        Tap(host);
        Assert.Equal(0, offers);
        host.RunSeconds(0.6f);
        Tap(host);
        Assert.Equal(1, offers);
    }

    [Theory]
    [InlineData("shown again")]
    [InlineData("marked")]
    public void A_held_press_is_dropped_when_the_buttons_action_changes_before_the_release(string change)
    {
        var (host, button, clicks) = Scene();
        using var _ = host;
        host.Pointer.Press(OnButton);
        host.Step();
        Assert.Same(button, EventSystem.current.pressedButton);
        Change(button, change); // within one frame: the button never read as hidden
        // The button is active and interactable again by this frame, so dropping the press depends
        // on the change having been remembered.
        host.Step();
        host.Pointer.Release();
        host.Step();
        Assert.Equal(0, clicks());
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_press_that_began_on_nothing_never_clicks_the_button_that_appears_under_it()
    {
        var (host, button, clicks) = Scene();
        using var _ = host;
        button.gameObject.SetActive(false);
        host.Step();
        host.Pointer.Press(OnButton);
        host.Step();
        host.RunSeconds(1f); // long enough for the button to settle
        button.gameObject.SetActive(true);
        // Outlasts the half second after the button appears, so the click is refused because of
        // where the press began.
        host.RunSeconds(1f);
        host.Pointer.Release();
        host.Step();
        Assert.Equal(0, clicks());
    }
}
