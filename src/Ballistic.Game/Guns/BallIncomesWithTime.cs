namespace Ballistic.Game;

/// <summary>The recent ball incomes (JSON record "recent_ball_incomes") behind the income-based gun price.</summary>
public sealed class BallIncomesWithTime
{
    public List<BallIncomeWithTime> incomes = new();
}
