namespace Ballistic.Game;

/// <summary>The dropper's upgrade levels on this map, in the binary record file "balldroppernew".</summary>
public sealed class BallDropperNewData : Saveable
{
    public const string FILE_NAME = "balldroppernew";

    public int startCountClickTimes;
    public int frequencyClickTimes;

    /// <summary>The drop-value level; saved when set.</summary>
    public int StartCountClickTimes
    {
        get => startCountClickTimes;
        set
        {
            startCountClickTimes = value;
            Save();
        }
    }

    /// <summary>The drop-speed level; saved when set.</summary>
    public int FrequencyClickTimes
    {
        get => frequencyClickTimes;
        set
        {
            frequencyClickTimes = value;
            Save();
        }
    }

    /// <summary>Takes both levels from the file when there is one (see <see cref="ClampToTables"/>).</summary>
    public void Load()
    {
        if (Load<BallDropperNewData>(FILE_NAME) is not { } saved) return;
        startCountClickTimes = saved.startCountClickTimes;
        frequencyClickTimes = saved.frequencyClickTimes;
    }

    /// <summary>
    /// Brings both levels into their value tables (0 to the last row; the buttons stop at it or before), with one
    /// warning and a copy of the file when a saved level was outside.
    /// </summary>
    public void ClampToTables(int frequencyLevels, int startCountLevels)
    {
        var changed = new List<string>();
        frequencyClickTimes = RecordLimits.Whole(frequencyClickTimes, 0, frequencyLevels - 1, nameof(frequencyClickTimes), changed);
        startCountClickTimes = RecordLimits.Whole(startCountClickTimes, 0, startCountLevels - 1, nameof(startCountClickTimes), changed);
        RecordLimits.Report(FILE_NAME, json: false, changed);
    }

    public bool Save() => Save(this, FILE_NAME);
}
