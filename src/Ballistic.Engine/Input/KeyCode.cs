namespace Ballistic.Engine;

/// <summary>The keys the game reads (the values are the usual key codes; hosts map their own codes onto these).</summary>
public enum KeyCode
{
    None = 0,
    /// <summary>A key the game has no name for (it still counts for <see cref="Input.anyKeyDown"/>).</summary>
    Other = 1,
    Return = 13,
    /// <summary>Escape on a keyboard; a phone's back button.</summary>
    Escape = 27,
    Space = 32,
    Alpha1 = 49,
    Alpha2 = 50,
    Alpha3 = 51,
}
