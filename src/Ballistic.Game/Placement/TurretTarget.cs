namespace Ballistic.Game;

/// <summary>What the carried gun is over.</summary>
public enum TurretTarget
{
    Invalid = 0,
    /// <summary>An empty merge place.</summary>
    UI = 1,
    /// <summary>Free ground (no grid) or a free unlocked cell.</summary>
    InGame = 2,
    /// <summary>A merge place holding the same level, below the maximum.</summary>
    UIMerge = 3,
    /// <summary>A gun of the same level that can take a merge.</summary>
    InGameMerge = 4,
    /// <summary>The same level, but the carried gun is at the maximum level.</summary>
    MaxLvlMerge = 5,
}
