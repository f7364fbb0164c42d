namespace Ballistic.Game;

/// <summary>The player record: balance, statistics, map and progress level (binary file "/save2.dat").</summary>
public class PlayerData
{
    public double coins;
    public int totalFullscreenAdsWatched;
    public int totalRewardedAdsWatched;
    public double totalCoinsEarned;
    public double totalCoinsSpent;
    public int totalSecondsPlayed;
    public int currentLevel;
    public int lastStartEventSentLevel;
    public int lastUpdateCall;
    public int map;
}
