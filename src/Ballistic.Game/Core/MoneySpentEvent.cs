namespace Ballistic.Game;

/// <summary>The balance went down: the balance before, and the amount spent (both whole numbers).</summary>
public delegate void MoneySpentEvent(double initialAmount, double useAmount);
