/*
 * Sorts rewards into three kinds; an unassigned field reads as Default, zero.
 */
namespace Ballistic.Game;

public enum RewardType
{
    Default = 0,
    Coins = 1,
    Unique = 2,
}
