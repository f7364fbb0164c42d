namespace Ballistic.Game;

/// <summary>The one-line captions that explain what the player meets for the first time.</summary>
public static class FeelCaptions
{
    public const string LockedArea = "Locked area: open it to free more of the field for your guns.";
    public const string PaidCell = "Cell for sale: buy it to place one more gun.";
    public const string AdCell = "Free cell: watch an ad to open it for a gun.";
    public const string Clone = "CLONE: for an ad, a gun whose shots copy the balls they hit.";
    public const string MysteryBox = "Mystery box: tap it and watch an ad for a gun of a random level.";
    public const string RandomGun = "Random gun: watch an ad for the gun it shows; the offer changes over time.";
    public const string Boosts = "Boost: watch an ad to double your income or your guns' fire rate for a while.";
    public const string SecondPipe = "Second pipe: buy it and balls drop from two pipes.";
}
