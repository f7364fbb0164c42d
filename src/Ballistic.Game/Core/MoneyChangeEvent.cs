namespace Ballistic.Game;

/// <summary>The balance changed.</summary>
public delegate void MoneyChangeEvent();
