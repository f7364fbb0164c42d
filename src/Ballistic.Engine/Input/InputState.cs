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

    /// <summary>Feeds this frame's pointer: where it is and whether the button is down.</summary>
    public void SetPointer(Vector2 screenPosition, bool isDown, float wheelDelta = 0)
    {
        position = screenPosition;
        pressedThisFrame = isDown && !held;
        releasedThisFrame = !isDown && held;
        held = isDown;
        wheel = wheelDelta;
    }
}
