namespace Ballistic.Game;

/// <summary>What the demo course lays on the track.</summary>
public enum KitPiece
{
    Pickup = 0,
    Coin = 1,
    Obstacle = 2,
    Gate = 3,
}
