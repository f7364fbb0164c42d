namespace Ballistic.Engine.Raylib;

/// <summary>No window could be opened (no display, or the window system failed to start); <see cref="Reason"/> says why.</summary>
public sealed class WindowUnavailableException(string reason) : Exception("No window could be opened: " + reason)
{
    public string Reason { get; } = reason;
}
