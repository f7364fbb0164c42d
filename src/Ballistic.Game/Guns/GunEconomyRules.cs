using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>
/// Sane bounds for the gun economy's remote values. A value outside them is clamped (a table that cannot be
/// used falls back to the packaged one), with one warning per table.
/// </summary>
public static class GunEconomyRules
{
    /// <summary>The economy settings with every field in bounds; the packaged settings when the text gives none.</summary>
    public static GunEconomyConfig Checked(GunEconomyConfig? config)
    {
        config ??= Packaged<GunEconomyConfig>(RemoteConfigKeys.GUN_ECONOMY_CONFIG) ?? new GunEconomyConfig();
        var faults = new List<string>();
        config.incomeInterval = ClampInt(config.incomeInterval, 1, 86_400, nameof(config.incomeInterval), faults);
        config.maxChangeRatio = ClampDouble(config.maxChangeRatio, 1, 100, nameof(config.maxChangeRatio), faults);
        config.minChangeRatio = ClampDouble(config.minChangeRatio, 0, 100, nameof(config.minChangeRatio), faults);
        config.minSecondsToEarnNextGun = ClampInt(config.minSecondsToEarnNextGun, 0, 86_400, nameof(config.minSecondsToEarnNextGun), faults);
        config.maxSecondsToEarnNextGun = ClampInt(config.maxSecondsToEarnNextGun, config.minSecondsToEarnNextGun, 86_400, nameof(config.maxSecondsToEarnNextGun), faults);
        config.gunCountUntilMaxSecondsToEarn = ClampInt(config.gunCountUntilMaxSecondsToEarn, 1, 100_000, nameof(config.gunCountUntilMaxSecondsToEarn), faults);
        config.useOldEconomyBeforeGunLevel = ClampInt(config.useOldEconomyBeforeGunLevel, 0, 100_000, nameof(config.useOldEconomyBeforeGunLevel), faults);
        Warn(RemoteConfigKeys.GUN_ECONOMY_CONFIG, faults);
        return config;
    }

    /// <summary>
    /// The gun price table from the text: the packaged table when the text gives none or an empty one; prices
    /// below 1 are raised to 1.
    /// </summary>
    public static PriceData CheckedPrices(string json)
    {
        var table = JsonUtility.FromJson<PriceData>(json);
        if (table?.prices is not { Count: > 0 })
        {
            var packaged = Packaged<PriceData>(RemoteConfigKeys.PRICE_DATA_ADD_GUN);
            if (packaged?.prices is { Count: > 0 })
            {
                if (table is not null) Debug.LogWarning(RemoteConfigKeys.PRICE_DATA_ADD_GUN + " has no prices; using the packaged table");
                table = packaged;
            }
            table ??= new PriceData();
            table.prices ??= new List<int>();
        }
        int raised = 0;
        for (int i = 0; i < table.prices.Count; i++)
        {
            if (table.prices[i] >= 1) continue;
            table.prices[i] = 1;
            raised++;
        }
        if (raised > 0) Debug.LogWarning(RemoteConfigKeys.PRICE_DATA_ADD_GUN + ": " + raised + " prices below 1 were raised to 1");
        return table;
    }

    internal static T? Packaged<T>(string key) where T : class => JsonUtility.FromJson<T>(Resources.LoadText(key));

    internal static int ClampInt(int value, int min, int max, string name, List<string> faults)
    {
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        faults.Add(name + " " + value + " -> " + clamped);
        return clamped;
    }

    internal static double ClampDouble(double value, double min, double max, string name, List<string> faults)
    {
        if (value >= min && value <= max) return value;
        double clamped = double.IsNaN(value) ? min : Math.Clamp(value, min, max);
        faults.Add(name + " " + value + " -> " + clamped);
        return clamped;
    }

    internal static float ClampFloat(float value, float min, float max, string name, List<string> faults)
    {
        if (value >= min && value <= max) return value;
        float clamped = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        faults.Add(name + " " + value + " -> " + clamped);
        return clamped;
    }

    internal static void Warn(string key, List<string> faults)
    {
        if (faults.Count > 0) Debug.LogWarning(key + " is out of range, clamped: " + string.Join(", ", faults));
    }
}
