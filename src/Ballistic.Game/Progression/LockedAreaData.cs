namespace Ballistic.Game;

/// <summary>One locked area's state: its price (0: a free area opened with a rewarded ad) and whether it is open.</summary>
public sealed class LockedAreaData
{
    /// <summary>The area's identifier; equals its key in the scene table.</summary>
    public string id = "";
    /// <summary>Dollars to unlock; 0 for a free area unlocked by a rewarded ad.</summary>
    public int price;
    public bool isUnlocked;
    /// <summary>Open from the start without being bought.</summary>
    public bool forceUnlock;
}
