namespace Ballistic.Game;

/// <summary>The level was won (the map index).</summary>
public delegate void GameWonEvent(int level);
