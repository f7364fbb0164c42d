namespace Ballistic.Game;

/// <summary>
/// A running boost: entry i of <see cref="timers"/> is the length of its (i + 1)-th activation. Saved as a
/// binary record under <see cref="timersKey"/>; only the count of completed activations is taken back, so a
/// boost running when the game closes is not running at the next start.
/// </summary>
public sealed class PowerUp
{
    /// <summary>Length of an activation when the table is empty.</summary>
    public const float DEFAULT_DURATION = 30f;

    /// <summary>Durations in seconds of successive activations; the last repeats.</summary>
    public FloatArray timers = new();
    /// <summary>Seconds the current activation has run.</summary>
    public float activeTimer;
    private int currentTimeIndex;
    public bool isActive;
    /// <summary>Remote key of <see cref="timers"/> and the save file name, set in the scene.</summary>
    public string timersKey = "";

    /// <summary>Activations completed.</summary>
    public int CurrentTimeIndex => currentTimeIndex;

    /// <summary>Length of the current activation: its table entry, clamped to the last one; 30 for an empty table.</summary>
    public float CurrentDuration =>
        timers?.data is { Length: > 0 } ? timers.GetData(currentTimeIndex) : DEFAULT_DURATION;

    /// <summary>Whole seconds left of the running activation (0 while idle).</summary>
    public int RemainingSeconds => isActive ? (int)MathF.Max(0, MathF.Ceiling(CurrentDuration - activeTimer)) : 0;

    public void Activate() => isActive = true;

    /// <summary>Reads the durations from the remote table under <see cref="timersKey"/>; the scene's table stays when that gives nothing.</summary>
    public void LoadTimers()
    {
        var remote = RemoteConfigManager.GetJson<FloatArray>(timersKey);
        if (remote?.data is { Length: > 0 }) timers = remote;
    }

    public void Save() => SaveSystem.SaveData(this, timersKey);

    /// <summary>
    /// Takes back the count of completed activations; a missing file gives 0. A count below 0, or above one
    /// activation per second of play (<see cref="RecordLimits.SecondsCeiling"/>), is clamped, with one warning
    /// and a copy of the file.
    /// </summary>
    public void Load()
    {
        var saved = SaveSystem.LoadData<PowerUp>(timersKey);
        if (saved is null) return;
        var changed = new List<string>();
        currentTimeIndex = RecordLimits.Whole(saved.currentTimeIndex, 0, RecordLimits.SecondsCeiling, nameof(currentTimeIndex), changed);
        RecordLimits.Report(timersKey, json: false, changed);
    }

    /// <summary>One second of a running boost: when its duration is used up it stops and the next activation uses the next duration.</summary>
    public void Tick()
    {
        if (!isActive) return;
        activeTimer += 1;
        CheckTimer();
    }

    private void CheckTimer()
    {
        if (activeTimer < CurrentDuration) return;
        isActive = false;
        activeTimer = 0;
        if (currentTimeIndex < int.MaxValue) currentTimeIndex++;
        Save();
    }
}
