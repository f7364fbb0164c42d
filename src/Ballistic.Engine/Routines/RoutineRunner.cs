/*
 * Keeps the routines of a world and moves them on. Start runs a body at once up to its first wait,
 * and Step continues the others, at most once per frame each. Stopping only marks a routine; it
 * leaves the list at the end of Step, so indices hold while bodies start or stop others.
 */
using System.Collections;

namespace Ballistic.Engine;

/// <summary>Steps every running routine once per frame, after Update.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _routines = new();

    internal RoutineRunner(World world) => _world = world;

    public int Count => _routines.Count;

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            // The caller gets a routine that has already ended, and its body never runs.
            r.Stop();
            return r;
        }
        // Stamped before the first run, so a Step later in this frame passes it over.
        r.LastStepFrame = _world.Time.frameCount;
        _routines.Add(r);
        Advance(r, firstRun: true);
        return r;
    }

    /// <summary>Advances one routine; an exception is logged as an error and ends that routine only.</summary>
    private void Advance(Routine r, bool firstRun)
    {
        try
        {
            r.Advance(_world.Time, firstRun);
        }
        catch (Exception e)
        {
            r.Stop();
            World.ReportError(r.Owner, "routine", e);
        }
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (ReferenceEquals(_routines[i].Owner, owner)) _routines[i].Stop();
    }

    internal void Step()
    {
        var time = _world.Time;
        int frame = time.frameCount;
        // Routines started by a body during the loop land past this count and are not visited.
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsRunning || r.LastStepFrame == frame) continue;
            if (r.Owner.IsDestroyed) { r.Stop(); continue; }
            r.LastStepFrame = frame;
            Advance(r, firstRun: false);
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }
}
