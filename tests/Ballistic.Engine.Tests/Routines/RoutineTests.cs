/*
 * Runs routines on component owners and steps a headless host by hand to see when they resume. The
 * enumerators write to a log, so the order and the moment of each entry show how the scheduler
 * treated each yield. The host's frames last 0.1 s, so a wait of 0.5 s takes about five steps, and
 * no real time has to pass.
 */
using System.Collections;
using Ballistic.Engine;

namespace Ballistic.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameDelta: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Routines are started on a component, so the tests need one, but it has no behaviour of its
    /// own.
    /// </summary>
    private sealed class Owner : Component;

    private static IEnumerator Steps(List<string> log, YieldInstruction wait)
    {
        // Logged during StartRoutine itself, before any frame is stepped.
        log.Add("begin");
        yield return wait;
        log.Add("end");
    }

    [Fact]
    public void RunsAtOnceToFirstYieldThenResumesOnLaterFrames()
    {
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.StartRoutine(Frames(log));
        Assert.Equal(["0"], log);
        _host.Step();
        Assert.Equal(["0", "1"], log);
        // Five more frames give a single entry, because the routine ends after its second yield.
        _host.Step(5);
        Assert.Equal(["0", "1", "2"], log);
    }

    private static IEnumerator Frames(List<string> log)
    {
        log.Add("0");
        yield return null;
        log.Add("1");
        yield return null;
        log.Add("2");
    }

    [Fact]
    public void WaitForSecondsFreezesAtTimeScaleZeroButRealtimeDoesNot()
    {
        var scaled = new List<string>();
        var real = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        Time.timeScale = 0;
        owner.StartRoutine(Steps(scaled, new WaitForSeconds(0.5f)));
        owner.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        _host.RunSeconds(2);
        // Two unscaled seconds have passed, yet the scaled wait has not advanced at all.
        Assert.Equal(["begin"], scaled);
        Assert.Equal(["begin", "end"], real);
        Time.timeScale = 1;
        // One frame more than the 0.5 s wait, as a margin for the frame on which it resumes.
        _host.RunSeconds(0.6f);
        Assert.Equal(["begin", "end"], scaled);
    }

    [Fact]
    public void LongFrameIsReportedToRoutinesAsItIs()
    {
        var seen = new List<float>();
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.StartRoutine(RecordDeltas(seen));
        _host.StepDelta(1.5f);
        _host.Step();
        // The 1.5 s frame is neither cut to a maximum nor split into several steps, so it gives
        // one entry.
        Assert.Equal([1.5f, 0.1f], seen);
    }

    private static IEnumerator RecordDeltas(List<float> seen)
    {
        while (true)
        {
            // Yields before recording, so starting the routine adds no entry, and the endless loop
            // hands control back once per frame.
            yield return null;
            seen.Add(Time.unscaledDeltaTime);
        }
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void RoutineEndsWithItsOwner(string how)
    {
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        var r = owner.StartRoutine(Steps(log, new WaitForSeconds(0.3f)));
        if (how == "destroy") EngineObject.Destroy(owner.gameObject);
        else owner.gameObject.SetActive(false);
        // Well past the 0.3 s wait, so "end" would be in the log if the routine had outlived its
        // owner.
        _host.RunSeconds(1);
        Assert.Equal(["begin"], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void NestedEnumeratorsAndRoutinesAreAwaited()
    {
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        owner.StartRoutine(Outer(owner, log));
        _host.RunSeconds(1);
        Assert.Equal(["outer", "begin", "end", "inner done", "begin", "end", "all done"], log);
    }

    private static IEnumerator Outer(Owner owner, List<string> log)
    {
        log.Add("outer");
        // A plain enumerator is run to its end before the outer routine goes on, just like the
        // routine started with StartRoutine below.
        yield return Steps(log, new WaitForSeconds(0.2f));
        log.Add("inner done");
        yield return owner.StartRoutine(Steps(log, new WaitUntil(() => true)));
        log.Add("all done");
    }

    private static IEnumerator Stamp(List<string> log, string id, YieldInstruction wait)
    {
        yield return wait;
        // One decimal and the invariant culture keep the stamp the same despite float rounding and
        // the machine's locale.
        log.Add(id + "@" + Time.time.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_cached_wait_shared_by_routines_times_each_one_from_its_own_yield()
    {
        var log = new List<string>();
        var owner = new GameObject("o").AddComponent<Owner>();
        var wait = new WaitForSeconds(0.5f);
        var real = new WaitForSecondsRealtime(0.5f);
        owner.StartRoutine(Stamp(log, "a", wait));
        owner.StartRoutine(Stamp(log, "r1", real));
        _host.Step(3);
        owner.StartRoutine(Stamp(log, "b", wait));
        owner.StartRoutine(Stamp(log, "r2", real));
        _host.RunSeconds(2);
        // The second pair starts after three frames, at 0.3 s, and so ends at 0.8 s. If the shared
        // wait object held a single start time, the pairs would disturb each other.
        Assert.Equal(["a@0.5", "r1@0.5", "b@0.8", "r2@0.8"], log);
    }
}
