using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// The pointer of this frame (mouse button 0 or the first touch), in screen pixels with the origin at the
/// bottom-left of the game view, and the keys pressed since the last frame. Hosts queue key presses as they
/// see them (<see cref="QueueKeyPress"/>) and write the pointer before each frame through <see cref="SetPointer"/>,
/// which also hands the queued keys to that frame.
/// </summary>
public sealed class InputState
{
    public Vector2 position;
    public bool held;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
    public float wheel;

    /// <summary>The secondary button (the right mouse button) went down since the last frame.</summary>
    public bool secondaryPressedThisFrame;

    private readonly List<IPointerCapture> _captures = new();
    private ulong _keysQueued;
    private ulong _keysThisFrame;

    /// <summary>
    /// True for the whole frame when a capture held the pointer as the frame began; the UI and the game ignore
    /// presses then. Fixed at the start of the frame, so a press that closes an overlay does not also reach
    /// what lies under it.
    /// </summary>
    public bool captured { get; private set; }

    public void AddCapture(IPointerCapture capture)
    {
        if (!_captures.Contains(capture)) _captures.Add(capture);
    }

    public void RemoveCapture(IPointerCapture capture) => _captures.Remove(capture);

    /// <summary>Feeds this frame's pointer: where it is and whether the button is down.</summary>
    public void SetPointer(Vector2 screenPosition, bool isDown, float wheelDelta = 0, bool secondaryPressed = false)
    {
        secondaryPressedThisFrame = secondaryPressed;
        position = screenPosition;
        pressedThisFrame = isDown && !held;
        releasedThisFrame = !isDown && held;
        held = isDown;
        wheel = wheelDelta;
        captured = false;
        for (int i = 0; i < _captures.Count; i++)
            if (_captures[i].CapturesPointer) { captured = true; break; }
        _keysThisFrame = _keysQueued;
        _keysQueued = 0;
    }

    /// <summary>A key went down; the next frame sees it (once, however often it was pressed in between).</summary>
    public void QueueKeyPress(KeyCode key)
    {
        if (Bit(key) is var bit and not 0) _keysQueued |= bit;
    }

    /// <summary>The keys that went down since the last frame, a bit each: what a recording keeps of them.</summary>
    public ulong KeysThisFrame => _keysThisFrame;

    /// <summary>Replaces this frame's keys with recorded ones (a replay); call after <see cref="SetPointer"/>.</summary>
    public void SetKeysThisFrame(ulong keys) => _keysThisFrame = keys;

    /// <summary>The key went down since the last frame.</summary>
    public bool GetKeyDown(KeyCode key) => (_keysThisFrame & Bit(key)) != 0;

    /// <summary>Some key went down since the last frame.</summary>
    public bool anyKeyDown => _keysThisFrame != 0;

    private static ulong Bit(KeyCode key) => key switch
    {
        KeyCode.None => 0UL,
        KeyCode.Escape => 1UL,
        KeyCode.Space => 1UL << 1,
        KeyCode.Return => 1UL << 2,
        KeyCode.Alpha1 => 1UL << 3,
        KeyCode.Alpha2 => 1UL << 4,
        KeyCode.Alpha3 => 1UL << 5,
        _ => 1UL << 63,
    };
}
