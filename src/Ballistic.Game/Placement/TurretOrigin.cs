namespace Ballistic.Game;

/// <summary>Where the carried gun came from, or what the press did.</summary>
public enum TurretOrigin
{
    Invalid = 0,
    UI = 1,
    Ingame = 2,
    MysteryBox = 3,
    UnlockCell = 4,
}
