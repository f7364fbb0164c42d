namespace Ballistic.Engine;

/// <summary>The keys the game reads (the values are the usual key codes).</summary>
public enum KeyCode
{
    None = 0,
    /// <summary>A key the game has no name for (it still counts for <see cref="Input.anyKeyDown"/>).</summary>
    Other = 1,
    /// <summary>Escape on a keyboard; a phone's back button.</summary>
    Escape = 27,
}
