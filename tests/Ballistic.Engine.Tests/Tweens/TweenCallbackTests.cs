/*
 * Exercises callbacks that act on their own tween or sequence while it is being played or
 * completed. Each test builds tweens on new transforms, advances them in 0.05 s frames through the
 * host or ends them directly with Complete or Kill, then compares counters or a list of logged
 * names. The host and the log recorder are instance fields, so xUnit's new instance per test gives
 * each test its own pair, and Dispose releases both.
 */
using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Tweening;

/// <summary>Callbacks that kill, complete or throw while their own tween is being played.</summary>
public sealed class TweenCallbackTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.05f);
    private readonly LogRecorder _log = new();

    /// <summary>
    /// The console switch is static and outlives the instance, so Dispose has to turn it on again
    /// or later tests would run with it off.
    /// </summary>
    public TweenCallbackTests() => Debug.ConsoleEnabled = false;

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        Debug.ConsoleEnabled = true;
    }

    [Fact]
    public void Killing_or_completing_a_tween_from_its_own_complete_callback_reports_the_kill_once()
    {
        var go = new GameObject("g").transform;
        int kills = 0, completes = 0;
        // Declared before the assignment because the lambda captures the variable, which holds the
        // tween by the time the callback runs.
        Tween? self = null;
        self = go.DoMove(new Vector3(1, 0, 0), 0.2f).OnKill(() => kills++).OnComplete(() => { completes++; self!.Kill(); });
        _host.RunSeconds(0.5f);
        Assert.Equal((1, 1), (kills, completes));

        int kills2 = 0;
        Tween? other = null;
        other = go.DoMove(Vector3.Zero, 1f).OnKill(() => kills2++).OnComplete(() => other!.Kill());
        // Here completion comes from a direct call instead of a frame, so the nested Kill runs
        // inside Complete.
        other.Complete();
        Assert.Equal(1, kills2);

        int kills3 = 0;
        Tween? third = null;
        third = go.DoMove(Vector3.One, 1f).OnKill(() => kills3++).OnComplete(() => third!.Kill());
        // The callback kills a tween that is already inside Kill; the end value must still be
        // written and OnKill must still count one.
        third.Kill(complete: true);
        Assert.Equal(1, kills3);
        Assert.Equal(Vector3.One, go.position);
    }

    [Fact]
    public void A_tween_killed_by_its_update_on_the_last_frame_does_not_complete()
    {
        var go = new GameObject("g").transform;
        int completes = 0;
        Tween? self = null;
        // X first reads 1 on the final frame, so this kill lands between the last value and the
        // completion report and must suppress the latter.
        self = go.DoMove(new Vector3(1, 0, 0), 0.1f).OnUpdate(() => { if (go.position.X >= 1f) self!.Kill(); }).OnComplete(() => completes++);
        _host.RunSeconds(0.5f);
        Assert.False(self.IsActive());
        Assert.Equal(0, completes);
    }

    [Fact]
    public void A_sequence_killed_by_one_of_its_callbacks_runs_nothing_after_it()
    {
        var log = new List<string>();
        Sequence? seq = null;
        seq = Tweens.Sequence()
            .AppendCallback(() => { log.Add("first"); seq!.Kill(); })
            .AppendCallback(() => log.Add("second"))
            .OnComplete(() => log.Add("done"));
        _host.Step(3);
        Assert.Equal(new[] { "first" }, log);
    }

    [Fact]
    public void Sequence_callbacks_run_once_in_time_order_when_one_step_or_complete_passes_several()
    {
        var log = new List<string>();
        // Inserted out of order on purpose: b at 0.6 s is added before a at 0.3 s, and c sits at
        // the 1 s end.
        var seq = Tweens.Sequence().AppendInterval(1f)
            .InsertCallback(0.6f, () => log.Add("b"))
            .InsertCallback(0.3f, () => log.Add("a"))
            .AppendCallback(() => log.Add("c"));
        seq.Complete();
        Assert.Equal(new[] { "a", "b", "c" }, log);

        log.Clear();
        Tweens.Sequence().AppendInterval(1f)
            .InsertCallback(0.04f, () => log.Add("late"))
            .InsertCallback(0.01f, () => log.Add("early"));
        // One 0.05 s frame passes both 0.01 and 0.04.
        _host.Step(1);
        Assert.Equal(new[] { "early", "late" }, log);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_own_tween()
    {
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        var bad = a.DoMove(new Vector3(1, 0, 0), 1f).OnUpdate(() => throw new InvalidOperationException("bad update"));
        var good = b.DoMove(new Vector3(1, 0, 0), 0.5f).SetEase(Ease.Linear);
        _host.RunSeconds(1f);
        Assert.Equal(new Vector3(1, 0, 0), b.position);
        Assert.False(good.IsActive());
        Assert.False(bad.IsActive());
        // A single error shows the tween died at its first throw; surviving, it would log again on
        // later frames.
        Assert.Single(_log.Errors, e => e.Contains("bad update"));

        int next = 0;
        Tween? spawned = null;
        // Starts a new tween from inside a callback, so the set of running tweens grows while it
        // is being played.
        a.DoMove(Vector3.Zero, 0.1f).OnComplete(() => spawned = b.DoMove(Vector3.Zero, 0.1f).OnComplete(() => next++));
        _host.RunSeconds(0.5f);
        Assert.NotNull(spawned);
        Assert.Equal(1, next);
        Assert.Equal(Vector3.Zero, b.position);
    }

    [Fact]
    public void A_kept_sequence_restarts_after_completing_from_its_start_values()
    {
        var a = new GameObject("a").transform;
        int calls = 0;
        var seq = Tweens.Sequence().Append(a.DoMoveBy(new Vector3(2, 0, 0), 0.2f)).AppendCallback(() => calls++).SetAutoKill(false);
        _host.RunSeconds(0.5f);
        Assert.True(seq.IsComplete());
        Assert.Equal(2f, a.position.X);
        // The move is relative, so restarting must first put X back to 0; starting from 2 would
        // end at 4.
        seq.Restart();
        Assert.Equal(0f, a.position.X);
        _host.RunSeconds(0.5f);
        Assert.Equal(2f, a.position.X);
        Assert.Equal(2, calls);
    }
}
