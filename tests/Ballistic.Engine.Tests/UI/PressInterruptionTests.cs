/*
 * Tests two rules of pointer dispatch: a press is lost for good once its button becomes unusable,
 * and a group can take its whole subtree out of raycasts. The first test holds a press, interrupts
 * it in one of four ways, restores the button and releases. The second calls the event system's
 * raycast directly, without pointer input or frames.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

/// <summary>What becomes of a press when its button changes under the held pointer, and groups that block the pointer.</summary>
public class PressInterruptionTests
{
    private static readonly Vector2 OnButton = ScreenOfCanvasCentreOffset(new Vector2(10, 10));

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("not interactable")]
    [InlineData("group not interactable")]
    public void A_press_interrupted_while_held_never_clicks_even_when_the_button_comes_back(string interruption)
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var group = CreateRect("group", canvas.transform, Vector2.Zero, new Vector2(600, 600)).gameObject.AddComponent<CanvasGroup>();
        var image = CreateImage("button", group.transform, Vector2.Zero, new Vector2(200, 100));
        var button = image.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        host.Step();
        host.Pointer.Press(OnButton);
        host.Step();
        // Confirms the press was taken; otherwise zero clicks at the end would prove nothing.
        Assert.Same(button, EventSystem.current.pressedButton);

        switch (interruption)
        {
            case "destroy": EngineObject.Destroy(image.gameObject); break;
            case "deactivate": image.gameObject.SetActive(false); break;
            case "not interactable": button.interactable = false; break;
            default: group.interactable = false; break;
        }
        // The event system needs a frame with the button unusable to let go of the press.
        host.Step();
        Assert.Null(EventSystem.current.pressedButton);
        // Everything is restored before the release, so only the lost press can prevent the click.
        // A destroyed button cannot return, yet setting its property below must still not throw.
        if (interruption == "deactivate") image.gameObject.SetActive(true);
        button.interactable = true;
        group.interactable = true;
        host.Step();
        host.Pointer.Release();
        host.Step(2);
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void A_group_that_does_not_block_hides_its_subtree_from_the_pointer_including_nested_canvases()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var group = CreateRect("group", canvas.transform, Vector2.Zero, new Vector2(600, 600)).gameObject.AddComponent<CanvasGroup>();
        CreateImage("plain", group.transform, Vector2.Zero, new Vector2(200, 200));
        var nested = CreateRect("popup", group.transform, Vector2.Zero, new Vector2(600, 600)).gameObject.AddComponent<Canvas>();
        // The higher order puts the nested canvas in front, so its image comes first in the
        // front-to-back hit list.
        nested.sortingOrder = 5;
        CreateImage("popup image", nested.transform, Vector2.Zero, new Vector2(100, 100));
        var hits = new List<UIHit>();

        EventSystem.current.RaycastAll(OnButton, hits);
        Assert.Equal(new[] { "popup image", "plain" }, hits.Select(h => h.gameObject.name));

        // The nested canvas sorts on its own but still obeys the group above it. The same list is
        // passed again, so the raycast has to clear the old hits for it to end up empty.
        group.blocksRaycasts = false;
        EventSystem.current.RaycastAll(OnButton, hits);
        Assert.Empty(hits);
    }
}
