namespace Ballistic.Game;

/// <summary>The best ball collected (dollars as credited: with the map multiplier and boost), in "BallKillerData".</summary>
public sealed class BallKillerData : Saveable
{
    public const string FILE_NAME = "BallKillerData";

    private double highScore;

    /// <summary>The best ball; saved when set.</summary>
    public double HighScore
    {
        get => highScore;
        set
        {
            highScore = value;
            Save();
        }
    }

    /// <summary>Takes the best ball from the file, or 0 without one (or with an unusable value).</summary>
    public void Load()
    {
        var saved = Load<BallKillerData>(FILE_NAME);
        highScore = saved is not null && double.IsFinite(saved.highScore) && saved.highScore > 0 ? saved.highScore : 0;
    }

    public bool Save() => Save(this, FILE_NAME);
}
