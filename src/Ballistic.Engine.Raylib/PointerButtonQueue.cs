namespace Ballistic.Engine.Raylib;

/// <summary>
/// Turns the button edges seen by the window's event polls (several a frame) into one held state per game
/// frame. Every press and release is queued and each frame takes the next, so a click whose press and
/// release both fall within one frame reaches the game as a press frame and then a release frame.
/// </summary>
public sealed class PointerButtonQueue
{
    public const int Capacity = 8;

    private readonly bool[] _states = new bool[Capacity];
    private int _head;
    private int _count;
    private bool _fed;

    /// <summary>Notes one poll's edges (a press, a release, or both in that order).</summary>
    public void Poll(bool pressed, bool released)
    {
        if (pressed) Push(true);
        if (released) Push(false);
    }

    /// <summary>
    /// The held state for this frame: the next queued change, else <paramref name="heldNow"/> (the button as
    /// the window reports it, which also mends an edge no poll saw).
    /// </summary>
    public bool Next(bool heldNow)
    {
        if (_count > 0)
        {
            _fed = _states[_head];
            _head = (_head + 1) % Capacity;
            _count--;
        }
        else _fed = heldNow;
        return _fed;
    }

    private void Push(bool down)
    {
        bool last = _count > 0 ? _states[(_head + _count - 1) % Capacity] : _fed;
        if (down == last) return;
        if (_count == Capacity)
        {
            // Clicks faster than frames: drop the oldest press and release, the rest still alternates.
            _head = (_head + 2) % Capacity;
            _count -= 2;
        }
        _states[(_head + _count) % Capacity] = down;
        _count++;
    }
}
