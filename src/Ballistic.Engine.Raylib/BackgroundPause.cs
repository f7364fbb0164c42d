namespace Ballistic.Engine.Raylib;

/// <summary>
/// Tells when the window goes to the background (minimised, or focus lost after it had focus) and comes back, as a
/// phone tells an app: the host then sends the focus and pause events and, unless <see cref="KeepPlaying"/>, stops
/// running the game until the window is back. Without a window manager a window may never get focus, so only a
/// focus it had can be lost.
/// </summary>
public sealed class BackgroundPause
{
    private bool _hadFocus;

    /// <summary>--no-pause-in-background: the focus events still go out (the game saves), but play goes on.</summary>
    public bool KeepPlaying { get; set; }

    /// <summary>The window is in the background now.</summary>
    public bool Away { get; private set; }

    /// <summary>True while the game stands still because the window is in the background.</summary>
    public bool Paused => Away && !KeepPlaying;

    /// <summary>Takes this frame's window state; returns true when it went away or came back.</summary>
    public bool Update(bool focused, bool minimised)
    {
        if (focused) _hadFocus = true;
        bool away = minimised || (_hadFocus && !focused);
        if (away == Away) return false;
        Away = away;
        return true;
    }
}
