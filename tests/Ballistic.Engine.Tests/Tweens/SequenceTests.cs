/*
 * Checks how a tween sequence places its children on a timeline, and how kill, complete and loops
 * act on them. The headless host advances time in fixed steps of 0.05 seconds, so positions can be
 * worked out by hand from linear eases.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Append_join_insert_interval_and_callback_follow_the_timeline()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var c = new GameObject("c").transform;
        var log = new List<string>();
        var seq = Tweens.Sequence();
        seq.Append(a.DoMove(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))     // 0 .. 1
           .Join(b.DoMove(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear))     // 0 .. 0.5
           .AppendInterval(0.5f)                                               // 1 .. 1.5
           .AppendCallback(() => log.Add("callback"))                          // at 1.5
           .Append(a.DoMove(new Vector3(3, 0, 0), 1f).SetEase(Ease.Linear))     // 1.5 .. 2.5
           .Insert(0.25f, c.DoMove(new Vector3(0, 1, 0), 0.5f).SetEase(Ease.Linear)) // 0.25 .. 0.75
           .OnComplete(() => log.Add("done"));
        // Appended parts add up to 1 + 0.5 + 1 = 2.5. The joined and inserted moves end inside
        // that span and do not lengthen it.
        Assert.Equal(2.5f, seq.duration, 4);

        host.RunSeconds(0.5f);
        // At 0.5, a is half way through its second, b has just finished, and c is half way between
        // 0.25 and 0.75.
        Assert.Equal(0.5f, a.position.X, 2);
        Assert.Equal(2f, b.position.X, 2);
        Assert.Equal(0.5f, c.position.Y, 2);
        host.RunSeconds(0.95f); // 1.45
        Assert.Equal(1f, a.position.X);
        Assert.Equal(1f, c.position.Y);
        Assert.Empty(log);
        host.RunSeconds(0.1f); // 1.55: the callback fired, the second move just began from x = 1
        Assert.Equal(new[] { "callback" }, log);
        // The second move covers 2 units in a second, so 0.05 seconds in it stands near 1.1. The
        // range leaves room for a frame of difference.
        Assert.InRange(a.position.X, 1f, 1.2f);
        host.RunSeconds(1f);
        Assert.Equal(3f, a.position.X);
        Assert.Equal(new[] { "callback", "done" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_stops_its_children_and_completing_runs_everything()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var a = new GameObject("a").transform;
        int calls = 0;
        var killed = Tweens.Sequence().Append(a.DoMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear)).AppendCallback(() => calls++);
        host.RunSeconds(0.5f);
        killed.Kill();
        host.RunSeconds(1f);
        // Killing at half time leaves the object where it was, at 5 of 10, and the callback due at
        // 1 second does not run.
        Assert.Equal(5f, a.position.X, 2);
        Assert.Equal(0, calls);

        var b = new GameObject("b").transform;
        var completed = Tweens.Sequence().AppendInterval(3f).Append(b.DoScale(3f, 1f)).AppendCallback(() => calls++);
        // Complete needs no host step: it skips the 3 second interval, applies the final scale and
        // fires the callback once.
        completed.Complete();
        Assert.Equal(new Vector3(3, 3, 3), b.localScale);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Looping_sequence_replays_its_children_from_their_start()
    {
        using var host = new HeadlessHost(frameDelta: 0.05f);
        var a = new GameObject("a").transform;
        int calls = 0;
        // The move is relative, so each loop must rewind to 0 first. Without that, three loops
        // would end at 6 instead of 2.
        Tweens.Sequence().Append(a.DoMoveBy(new Vector3(2, 0, 0), 0.5f).SetEase(Ease.Linear)).AppendCallback(() => calls++).SetLoops(3);
        host.RunSeconds(0.75f);
        Assert.Equal(1f, a.position.X, 2); // second loop: back to 0 and half way again
        Assert.Equal(1, calls);
        host.RunSeconds(1f);
        Assert.Equal(2f, a.position.X);
        Assert.Equal(3, calls);
    }
}
