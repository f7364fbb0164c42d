namespace Ballistic.Game;

/// <summary>When an applied value reaches the game.</summary>
public enum TuningReach
{
    /// <summary>At once: the readers take it again on Apply, or read it whenever they use it.</summary>
    Live,

    /// <summary>When the reading component is next made (a new cloner gun).</summary>
    NextUse,

    /// <summary>Its reader reads it only when it starts: the next start of the game.</summary>
    Restart,

    /// <summary>Declared, read by nothing.</summary>
    Unused,
}
