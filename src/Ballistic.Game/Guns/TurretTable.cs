using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// The gun level table of this run, read once from the remote text "TurretData" and checked: a table of fewer
/// than two levels cannot give a merge, so the packaged table is used instead; rows with values out of bounds
/// are clamped. Either is reported with one warning.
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

    /// <summary>The checked table (read on first use).</summary>
    public static TurretDataInfoWrapper Current => s_current ??= Load(RemoteConfigManager.GetJsonString(RemoteConfigKeys.TURRET_DATA));

    /// <summary>Parses and checks a table text.</summary>
    public static TurretDataInfoWrapper Load(string json)
    {
        var table = JsonUtility.FromJson<TurretDataInfoWrapper>(json);
        if (table is null || table.Count < MIN_LEVELS)
        {
            var packaged = GunEconomyRules.Packaged<TurretDataInfoWrapper>(RemoteConfigKeys.TURRET_DATA);
            if (packaged is not null && packaged.Count >= MIN_LEVELS)
            {
                Debug.LogWarning(RemoteConfigKeys.TURRET_DATA + " has " + (table?.Count ?? 0) + " levels; using the packaged table");
                table = packaged;
            }
            table ??= new TurretDataInfoWrapper();
        }
        var faults = new List<string>();
        var rows = table.wrappedTurretDataInfo;
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i] ??= new TurretDataInfo();
            string at = "[" + i + "].";
            row.shootTime = GunEconomyRules.ClampFloat(row.shootTime, MIN_SHOOT_TIME, MAX_SHOOT_TIME, at + "shootTime", faults);
            row.range = GunEconomyRules.ClampFloat(row.range, MIN_RANGE, MAX_RANGE, at + "range", faults);
            row.dmg = GunEconomyRules.ClampFloat(row.dmg, 0f, MAX_DAMAGE, at + "dmg", faults);
            row.multiplier = GunEconomyRules.ClampFloat(row.multiplier, 0f, MAX_MULTIPLIER, at + "multiplier", faults);
        }
        GunEconomyRules.Warn(RemoteConfigKeys.TURRET_DATA, faults);
        return table;
    }
}
