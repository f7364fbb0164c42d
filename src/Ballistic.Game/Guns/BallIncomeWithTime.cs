namespace Ballistic.Game;

/// <summary>One collected ball's un-boosted income and the played second it came at.</summary>
public sealed class BallIncomeWithTime
{
    public int incomeAtSecondsPlayed;
    public double value;

    public BallIncomeWithTime() { }

    public BallIncomeWithTime(int seconds, double value)
    {
        incomeAtSecondsPlayed = seconds;
        this.value = value;
    }
}
