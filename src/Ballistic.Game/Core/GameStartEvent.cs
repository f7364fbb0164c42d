namespace Ballistic.Game;

/// <summary>Play started: the map index on the first touch, the progress level on a forced start, the map number on a new map.</summary>
public delegate void GameStartEvent(int level);
