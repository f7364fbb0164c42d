namespace Ballistic.Game;

/// <summary>Play advances to the next level.</summary>
public delegate void LevelAdvanceEvent();
