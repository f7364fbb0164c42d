using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The gun level table of this run, read once from the remote table "TurretData" (checked by its row of the
/// remote value ranges: at least two levels, every row within <see cref="Check"/>'s bounds; otherwise the
/// packaged table). Guns share it.
/// </summary>
public static class TurretTable
{
    public const int MIN_LEVELS = 2;
    public const float MIN_SHOOT_TIME = 0.05f;
    public const float MAX_SHOOT_TIME = 60f;
    public const float MIN_RANGE = 0.3f;
    public const float MAX_RANGE = 20f;
    public const float MAX_DAMAGE = 1e9f;
    public const float MAX_MULTIPLIER = 1000f;

    private static TurretDataInfoWrapper? s_current;

    [ResetOnNewWorld]
    private static void ResetStatics() => s_current = null;

    /// <summary>The checked table (read on first use); a single built-in row only when no table is usable at all.</summary>
    public static TurretDataInfoWrapper Current =>
        s_current ??= RemoteConfigManager.GetJson<TurretDataInfoWrapper>(RemoteConfigKeys.TURRET_DATA)
                      ?? new TurretDataInfoWrapper { wrappedTurretDataInfo = [new TurretDataInfo(), new TurretDataInfo(0.8f, 3f, 2f, 1f)] };

    /// <summary>Null when the table is usable: at least two levels, each row's values within bounds.</summary>
    public static string? Check(TurretDataInfoWrapper table)
    {
        var rows = table.wrappedTurretDataInfo;
        if (rows is null || rows.Length < MIN_LEVELS) return "it has " + (rows?.Length ?? 0) + " levels, fewer than " + MIN_LEVELS;
        for (int i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            if (r is null) return "level " + i + " is missing";
            var problem = RemoteConfigRanges.First(
                RemoteConfigRanges.Field("level " + i + " shootTime", r.shootTime, MIN_SHOOT_TIME, MAX_SHOOT_TIME),
                RemoteConfigRanges.Field("level " + i + " range", r.range, MIN_RANGE, MAX_RANGE),
                RemoteConfigRanges.Field("level " + i + " dmg", r.dmg, 0, MAX_DAMAGE),
                RemoteConfigRanges.Field("level " + i + " multiplier", r.multiplier, 1, MAX_MULTIPLIER));
            if (problem is not null) return problem;
        }
        return null;
    }
}
