using System.Numerics;

namespace Ballistic.Engine;

/// <summary>
/// Pointer and keyboard input of the current frame. Button 0 is the primary pointer; button 1 (the right mouse
/// button) has only its press. No press reaches the game while a full-screen overlay holds the pointer.
/// </summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    /// <summary>Pointer position in screen pixels, origin bottom-left, z = 0.</summary>
    public static Vector3 mousePosition => new(S.position, 0);

    /// <summary>Pressed this frame (false while a full-screen overlay holds the pointer).</summary>
    public static bool GetMouseButtonDown(int button) =>
        !S.captured && (button == 0 ? S.pressedThisFrame : button == 1 && S.secondaryPressedThisFrame);

    public static bool GetMouseButton(int button) => button == 0 && S.held && !S.captured;

    public static bool GetMouseButtonUp(int button) => button == 0 && S.releasedThisFrame && !S.captured;

    public static float mouseScrollDelta => S.wheel;

    /// <summary>The key went down since the last frame. Keys are not held back by a pointer capture.</summary>
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);

    /// <summary>Some key went down since the last frame.</summary>
    public static bool anyKeyDown => S.anyKeyDown;

    /// <summary>The pointer went down this frame, even when a full-screen overlay holds it.</summary>
    public static bool anyPointerDown => S.pressedThisFrame;

    public static int touchCount => S.held || S.releasedThisFrame ? 1 : 0;
}
