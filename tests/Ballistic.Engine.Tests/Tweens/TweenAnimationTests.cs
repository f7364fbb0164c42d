/*
 * Checks that TweenAnimation components can be restarted together through a shared id, and that
 * destroying their object removes them. Pop attaches an animation that grows the scale from 0 to 1
 * in half a second after a given delay; Tweens.Restart then finds animations by id and returns how
 * many it restarted.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

public class TweenAnimationTests
{
    private static TweenAnimation Pop(GameObject go, string id, float delay) 
    {
        var anim = go.AddComponent<TweenAnimation>();
        anim.id = id;
        anim.delay = delay;
        anim.factory = a => a.transform.DoScale(1f, 0.5f).From(0f).SetEase(Ease.Linear);
        return anim;
    }

    [Fact]
    public void Restart_by_id_rewinds_and_replays_every_animation_with_that_id_including_its_delay()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var title = new GameObject("title");
        var badge = new GameObject("badge");
        var other = new GameObject("other");
        Pop(title, "GameWonOpen", 0.2f);
        Pop(badge, "GameWonOpen", 0.6f);
        Pop(other, "GameLoseOpen", 0f);
        host.Step();

        Assert.Equal(2, Tweens.Restart("GameWonOpen"));
        // The rewind shows at once, before a frame has run and while the delay is still ahead.
        Assert.Equal(Vector3.Zero, title.transform.localScale);
        Assert.Equal(Vector3.One, other.transform.localScale);
        // At 0.45 the title is 0.25 into its half second after a 0.2 delay, so half grown, while
        // the badge still waits for 0.6.
        host.RunSeconds(0.45f);
        Assert.Equal(0.5f, title.transform.localScale.X, 2);
        Assert.Equal(0f, badge.transform.localScale.X);
        host.RunSeconds(1f);
        Assert.Equal(Vector3.One, title.transform.localScale);
        Assert.Equal(Vector3.One, badge.transform.localScale);

        // played to the end and then restarted: back to the start, waiting the delay again
        Tweens.Restart("GameWonOpen");
        host.RunSeconds(0.1f);
        Assert.Equal(0f, title.transform.localScale.X);
        host.RunSeconds(0.35f);
        Assert.Equal(0.5f, title.transform.localScale.X, 2);

        // restarted mid-way
        Tweens.Restart("GameWonOpen");
        host.Step();
        Assert.Equal(0f, title.transform.localScale.X);
        Assert.Equal(0, Tweens.Restart("NoSuchId"));
    }

    [Fact]
    public void Destroyed_animations_are_forgotten()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var go = new GameObject("coin");
        Pop(go, "Coin", 0f);
        // Started first, so there is a live tween for the destruction to clean up.
        Tweens.Restart("Coin");
        EngineObject.Destroy(go);
        host.Step();
        Assert.Equal(0, Tweens.Restart("Coin"));
        // The manager must let go of the tween as well, not just the id.
        Assert.Equal(0, Tweens.Manager.Count);
    }
}
