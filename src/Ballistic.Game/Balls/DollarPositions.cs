namespace Ballistic.Game;

/// <summary>Where the dollar bills lie, in the binary record file "DollarPositions".</summary>
public sealed class DollarPositions : Saveable
{
    public const string FILE_NAME = "DollarPositions";

    public List<Vec2D> pos = new();

    /// <summary>
    /// Takes the list from the file, or starts an empty one. Positions off the field are left out, and of more
    /// bills than the pile holds (<see cref="BallKiller.maxDollarBillAmount"/>) only the newest are kept, with one
    /// warning and a copy of the file.
    /// </summary>
    public void Load()
    {
        var saved = Load<DollarPositions>(FILE_NAME);
        pos = saved?.pos ?? new List<Vec2D>();
        var changed = new List<string>();
        int dropped = pos.RemoveAll(static p => p is null || !(MathF.Abs(p.x) <= RecordLimits.PositionLimit) || !(MathF.Abs(p.y) <= RecordLimits.PositionLimit));
        if (dropped > 0) changed.Add(nameof(pos) + " (" + dropped + " off the field, left out)");
        RecordLimits.Cap(pos, BallKiller.maxDollarBillAmount, nameof(pos), changed);
        RecordLimits.Report(FILE_NAME, json: false, changed);
    }

    public bool Save() => Save(this, FILE_NAME);
}
