namespace Ballistic.Game;

/// <summary>The gun level table (remote JSON "TurretData"): row i is gun level i; the last row is the maximum level.</summary>
public sealed class TurretDataInfoWrapper
{
    private static readonly TurretDataInfo s_fallbackRow = new();

    public TurretDataInfo[] wrappedTurretDataInfo = [];

    /// <summary>Number of levels in the table.</summary>
    public int Count => wrappedTurretDataInfo?.Length ?? 0;

    /// <summary>The row at <paramref name="index"/> clamped to the table; an empty table reads a built-in row.</summary>
    public TurretDataInfo GetData(int index)
    {
        var rows = wrappedTurretDataInfo;
        if (rows is null || rows.Length == 0) return s_fallbackRow;
        return rows[Math.Clamp(index, 0, rows.Length - 1)] ?? s_fallbackRow;
    }
}
