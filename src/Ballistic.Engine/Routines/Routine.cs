/*
 * Runs a body written as an enumerator, one stretch at a time, remembering what it last yielded to
 * wait on. Each Advance first asks that wait whether it is over, then steps the top enumerator
 * until something waits or the stack empties. Being a YieldInstruction itself, a routine can be
 * yielded by another, which then waits for it to end.
 */
using System.Collections;

namespace Ballistic.Engine;

/// <summary>A running routine: a stack of enumerators owned by a component. See <see cref="Component.StartRoutine"/>.</summary>
public sealed class Routine : YieldInstruction
{
    private readonly Stack<IEnumerator> _stack = new(2);
    private object? _waitingOn;
    private float _waitElapsed;
    internal int LastStepFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// Only sets a flag: a body that stops itself still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;

    protected internal override bool KeepWaiting(TimeState time, ref float elapsed) => IsRunning;

    /// <summary>Advances until the next yield that waits, or the end.</summary>
    internal void Advance(TimeState time, bool firstRun)
    {
        if (!firstRun && _waitingOn is not null)
        {
            switch (_waitingOn)
            {
                case YieldInstruction y when y.KeepWaiting(time, ref _waitElapsed): return;
                case AsyncOperation op when !op.isDone: return;
            }
            _waitingOn = null;
        }

        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                // The enumerator below resumes in the same call, so finishing a nested one costs
                // no frame.
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return; // next frame
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case YieldInstruction y:
                    // Restarts the clock per yield: a one-second wait with 0.4-second frames
                    // reaches 0.4, 0.8, then 1.2 and resumes.
                    _waitElapsed = 0;
                    _waitingOn = y;
                    return;
                case AsyncOperation op:
                    if (op.isDone) continue;
                    _waitingOn = op;
                    return;
                default:
                    return; // any other value waits one frame
            }
        }
        IsRunning = false;
    }
}
