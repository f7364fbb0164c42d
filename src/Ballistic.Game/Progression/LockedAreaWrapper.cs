namespace Ballistic.Game;

/// <summary>The state of every locked area; saved as the binary record "LockedAreas", and the shape of the remote table "LockedArea".</summary>
public sealed class LockedAreaWrapper
{
    public LockedAreaData[] lockedAreas = [];
}
