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

    public void Stop() => IsRunning = false;

    protected internal override bool KeepWaiting(TimeState time) => IsRunning;

    /// <summary>Advances until the next yield that waits, or the end.</summary>
    internal void Advance(TimeState time, bool firstRun)
    {
        if (!firstRun && _waitingOn is not null)
        {
            // Timed waits count in the routine, so one cached wait object can serve many routines at once.
            switch (_waitingOn)
            {
                case WaitForSeconds w:
                    _waitElapsed += time.frameDeltaTime;
                    if (_waitElapsed < w.Seconds) return;
                    break;
                case WaitForSecondsRealtime w:
                    _waitElapsed += time.unscaledDeltaTime;
                    if (_waitElapsed < w.Seconds) return;
                    break;
                case YieldInstruction y when y.KeepWaiting(time): return;
                case AsyncOperation op when !op.isDone: return;
            }
            _waitingOn = null;
        }

        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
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
                    y.Begin();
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
