using Ballistic.Engine;

namespace Ballistic.Game;

/// <summary>Income-based gun pricing settings (remote JSON "GunEconomyConfig").</summary>
public sealed class GunEconomyConfig
{
    public int incomeInterval;
    public double minChangeRatio;
    public double maxChangeRatio;
    public int minSecondsToEarnNextGun;
    public int maxSecondsToEarnNextGun;
    public int gunCountUntilMaxSecondsToEarn;
    public int useOldEconomyBeforeGunLevel;

    /// <summary>The remote (or packaged) "GunEconomyConfig", or null when it cannot be read.</summary>
    public static GunEconomyConfig? GetRemoteData() =>
        RemoteConfigManager.GetJson<GunEconomyConfig>(RemoteConfigKeys.GUN_ECONOMY_CONFIG);
}
