namespace Ballistic.Game;

/// <summary>The level restarts.</summary>
public delegate void LevelRestartEvent();
