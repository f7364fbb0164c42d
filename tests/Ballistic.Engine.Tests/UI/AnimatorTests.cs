/*
 * Checks how an animator bool drives the look of a button. SetBool raises BoolChanged and the
 * AnimatorBoolLook on the same object tints the graphics, all within the call, so the test reads
 * colours without stepping the host.
 */
using System.Numerics;
using Ballistic.Engine;
using static Ballistic.Engine.Tests.UI.UITestScene;

namespace Ballistic.Engine.Tests.UI;

public class AnimatorTests
{
    [Fact]
    public void Clickable_false_dims_the_button_look_and_true_restores_it()
    {
        using var host = new HeadlessHost();
        var canvas = CreateCanvas();
        var image = CreateImage("upgrade", canvas.transform, Vector2.Zero, new Vector2(300, 120));
        // A child of the image, there to show that the tint reaches graphics below the animated
        // object.
        var label = CreateRect("price", image.transform, Vector2.Zero, new Vector2(300, 120)).gameObject.AddComponent<Text>();
        var animator = image.gameObject.AddComponent<Animator>();
        var changes = new List<(string, bool)>();
        animator.BoolChanged += (n, v) => changes.Add((n, v));
        var look = image.gameObject.AddComponent<AnimatorBoolLook>();
        // The look starts as true before Clickable is set, although an unset bool reads false.
        Assert.True(look.State);
        Assert.Equal(Color.white, image.EffectiveColor);

        animator.SetBool("Clickable", false);
        Assert.False(animator.GetBool("Clickable"));
        Assert.Equal(look.whenFalse, image.EffectiveColor);
        Assert.Equal(look.whenFalse, label.EffectiveColor);
        // Repeating a value raises no event, which is why the list below holds three entries for
        // four calls.
        animator.SetBool("Clickable", false);
        animator.SetBool("Other", true);
        Assert.Equal(look.whenFalse, image.EffectiveColor);

        animator.SetBool("Clickable", true);
        Assert.Equal(Color.white, image.EffectiveColor);
        Assert.Equal(new[] { ("Clickable", false), ("Other", true), ("Clickable", true) }, changes);
        Assert.False(animator.GetBool("Never set"));
    }
}
