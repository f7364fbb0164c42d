using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// The pointer of this frame (mouse button 0 or the first touch), in screen pixels with the origin at the
/// bottom-left of the game view. Hosts write it before each frame through <see cref="SetPointer"/>.
/// </summary>
public sealed class InputState
{
    public Vector2 position;
    public bool held;
    public bool pressedThisFrame;
    public bool releasedThisFrame;
    public float wheel;

    private readonly List<IPointerCapture> _captures = new();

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
    public void SetPointer(Vector2 screenPosition, bool isDown, float wheelDelta = 0)
    {
        position = screenPosition;
        pressedThisFrame = isDown && !held;
        releasedThisFrame = !isDown && held;
        held = isDown;
        wheel = wheelDelta;
        captured = false;
        for (int i = 0; i < _captures.Count; i++)
            if (_captures[i].CapturesPointer) { captured = true; break; }
    }
}
