using System.Numerics;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Something drawn over the game in the window (the tuning panel), made by the host the first time it is
/// opened. It sees the pointer first: while it wants the pointer, a press does not reach the game.
/// </summary>
public interface IWindowOverlay : IDisposable
{
    /// <summary>True while the pointer is over the overlay or held by it (as of the last frame).</summary>
    bool WantsPointer { get; }

    /// <summary>True while a text field of the overlay has the keyboard (Escape then belongs to it).</summary>
    bool WantsKeyboard { get; }

    /// <summary>Takes this frame's input and draws the overlay on top of what the game drew.</summary>
    /// <param name="delta">Real seconds since the last frame.</param>
    /// <param name="pointer">The pointer in window pixels, origin top-left.</param>
    /// <param name="typed">Characters typed since the last frame.</param>
    void Frame(float delta, Vector2 pointer, bool down, float wheel, ReadOnlySpan<int> typed, int windowWidth, int windowHeight);
}
