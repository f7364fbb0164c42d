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

    /// <summary>Takes both levels from the file when there is one; a negative saved level starts from 0.</summary>
    public void Load()
    {
        if (Load<BallDropperNewData>(FILE_NAME) is not { } saved) return;
        startCountClickTimes = saved.startCountClickTimes;
        frequencyClickTimes = saved.frequencyClickTimes;
        if (startCountClickTimes >= 0 && frequencyClickTimes >= 0) return;
        Ballistic.Engine.Debug.LogWarning("Ball dropper levels in " + FILE_NAME + " were negative; starting those from 0");
        startCountClickTimes = Math.Max(startCountClickTimes, 0);
        frequencyClickTimes = Math.Max(frequencyClickTimes, 0);
    }

    public bool Save() => Save(this, FILE_NAME);
}
