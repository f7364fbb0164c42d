/*
 * Holds the caption texts as constants, apart from the keys under which captions are remembered.
 * CaptionSource builds its preference name from the key alone, so rewording a text here does not
 * show it again to a player who has seen it.
 */
namespace Ballistic.Game;

/// <summary>The one-line captions that explain what the player meets for the first time.</summary>
public static class FeelCaptions
{
    public const string LockedArea = "Locked area: open it for more room on the field.";
    public const string PaidCell = "Cell for sale: buy it to place one more gun.";
    public const string AdCell = "Free cell: watch an ad to open it for a gun.";
    public const string Clone = "CLONE: for an ad, a gun whose shots copy balls.";
    public const string MysteryBox = "Mystery box: tap it, watch an ad, get a random gun.";
    public const string RandomGun = "Random gun: watch an ad for the gun it shows.";
    public const string Boosts = "Boost: an ad doubles income or fire rate for a while.";
    public const string SecondPipe = "Second pipe: buy it and balls drop from two pipes.";
}
