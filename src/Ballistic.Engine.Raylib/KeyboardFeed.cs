using Raylib_cs;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Sorts the keys of raylib's press queue: F11 and Alt+Enter are the window's own (they toggle full screen), Alt
/// alone is nobody's, and every other key is the game's, mapped onto <see cref="KeyCode"/>.
/// </summary>
internal sealed class KeyboardFeed
{
    private bool _fullscreenToggle;

    /// <summary>
    /// The game's key for one press of the queue, or <see cref="KeyCode.None"/> when the window keeps it;
    /// <paramref name="alt"/> is whether an Alt is down or was earlier in this poll's queue.
    /// </summary>
    public KeyCode Take(int key, ref bool alt)
    {
        var pressed = (KeyboardKey)key;
        if (pressed is KeyboardKey.LeftAlt or KeyboardKey.RightAlt)
        {
            alt = true;
            return KeyCode.None;
        }
        if (pressed == KeyboardKey.F11 || (alt && pressed is KeyboardKey.Enter or KeyboardKey.KpEnter))
        {
            _fullscreenToggle = true;
            return KeyCode.None;
        }
        return Map(pressed);
    }

    /// <summary>F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullscreenToggle()
    {
        bool toggle = _fullscreenToggle;
        _fullscreenToggle = false;
        return toggle;
    }

    public static KeyCode Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Escape => KeyCode.Escape,
        KeyboardKey.Space => KeyCode.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => KeyCode.Return,
        KeyboardKey.One or KeyboardKey.Kp1 => KeyCode.Alpha1,
        KeyboardKey.Two or KeyboardKey.Kp2 => KeyCode.Alpha2,
        KeyboardKey.Three or KeyboardKey.Kp3 => KeyCode.Alpha3,
        _ => KeyCode.Other,
    };
}
