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

    /// <summary>
    /// Takes the best ball from the file, or 0 without one. A value no ball can reach (not finite, negative, past
    /// <see cref="RecordLimits.MoneyCeiling"/>) is clamped with one warning and a copy of the file.
    /// </summary>
    public void Load()
    {
        var saved = Load<BallKillerData>(FILE_NAME);
        if (saved is null)
        {
            highScore = 0;
            return;
        }
        var changed = new List<string>();
        highScore = RecordLimits.Money(saved.highScore, nameof(highScore), changed);
        RecordLimits.Report(FILE_NAME, json: false, changed);
    }

    public bool Save() => Save(this, FILE_NAME);
}
