using System.Numerics;
using Ballistic.Engine;

namespace Ballistic.Simulation;

/// <summary>
/// The bot's finger: gestures (a tap, a drag) queued as pointer states held for a number of frames and played
/// into the headless host's scripted pointer, one state per frame, as a player's touch would arrive.
/// </summary>
public sealed class PointerScript(ScriptedPointer pointer)
{
    /// <summary>Frames a drag spends on its way, so the carried gun passes over the field and rests on its target.</summary>
    public const int DragFrames = 4;

    private readonly Queue<(Vector2 position, bool down)> _frames = new();

    /// <summary>What the current gesture is for, for whoever watches its outcome; null when idle.</summary>
    public object? Purpose { get; private set; }

    /// <summary>A gesture is still playing.</summary>
    public bool Busy => _frames.Count > 0;

    /// <summary>Presses and lifts at one point.</summary>
    public void Tap(Vector2 screen, object? purpose = null)
    {
        Purpose = purpose;
        _frames.Enqueue((screen, true));
        _frames.Enqueue((screen, false));
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over a few frames, rests there and lifts.</summary>
    public void Drag(Vector2 from, Vector2 to, object? purpose = null)
    {
        Purpose = purpose;
        _frames.Enqueue((from, true));
        for (int i = 1; i <= DragFrames; i++) _frames.Enqueue((Vector2.Lerp(from, to, i / (float)DragFrames), true));
        _frames.Enqueue((to, true));
        _frames.Enqueue((to, false));
    }

    /// <summary>Sets the pointer for the coming frame; true when this frame ends a gesture (the lift).</summary>
    public bool Advance()
    {
        if (_frames.Count == 0) return false;
        var (position, down) = _frames.Dequeue();
        pointer.MoveTo(position);
        if (down) pointer.Press();
        else pointer.Release();
        return !down && _frames.Count == 0;
    }

    /// <summary>Called once the lift's frame has run: the gesture is over.</summary>
    public void Finish() => Purpose = null;
}
