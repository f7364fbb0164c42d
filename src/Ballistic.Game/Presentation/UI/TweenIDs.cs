namespace Ballistic.Game;

/// <summary>Ids of the tween animations set up on the win and lose panels.</summary>
public static class TweenIDs
{
    public const string GAME_WON_OPEN = "GameWonOpen";
    public const string GAME_WON_CLOSE = "GameWonClose";
    public const string GAME_LOSE_OPEN = "GameLoseOpen";
    public const string GAME_LOSE_CLOSE = "GameLoseClose";
}
