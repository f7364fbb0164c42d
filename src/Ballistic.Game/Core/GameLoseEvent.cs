namespace Ballistic.Game;

/// <summary>The level was lost (the map index).</summary>
public delegate void GameLoseEvent(int level);
