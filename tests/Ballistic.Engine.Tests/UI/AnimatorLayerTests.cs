/*
 * Checks that an Animator stores floats, pending triggers and layer weights by setting each one
 * and reading it back on a single component.
 */
namespace Ballistic.Engine.Tests.UI;

/// <summary>Animator floats, triggers that wait to be consumed, and layer weights.</summary>
public sealed class AnimatorLayerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Floats_triggers_and_layers_keep_their_state()
    {
        var a = new GameObject("runner").AddComponent<Animator>();
        // A float that was never set reads as 0.
        Assert.Equal(0f, a.GetFloat("Speed"));
        a.SetFloat("Speed", 2.5f);
        Assert.Equal(2.5f, a.GetFloat("Speed"));

        string? fired = null;
        a.Triggered += t => fired = t;
        a.SetTrigger("Cheer");
        // The event fires inside SetTrigger, but the trigger stays set until ConsumeTrigger takes
        // it, which succeeds only once.
        Assert.Equal("Cheer", fired);
        Assert.True(a.IsTriggerSet("Cheer"));
        Assert.True(a.ConsumeTrigger("Cheer"));
        Assert.False(a.ConsumeTrigger("Cheer"));

        Assert.Equal(1f, a.GetLayerWeight(0));
        a.SetLayerWeight(1, 0.5f); // only one layer yet: ignored
        Assert.Equal(0f, a.GetLayerWeight(1));
        a.layerCount = 2;
        a.SetLayerWeight(1, 0.5f);
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        // Weights are clamped, so 3 becomes 1.
        a.SetLayerWeight(1, 3f);
        Assert.Equal(1f, a.GetLayerWeight(1));
        // The base layer stays at full weight whatever is assigned.
        a.SetLayerWeight(0, 0f);
        Assert.Equal(1f, a.GetLayerWeight(0));
    }
}
