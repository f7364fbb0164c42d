namespace Ballistic.Game;

/// <summary>Offline income rules (remote JSON "OfflineData").</summary>
public sealed class OfflineData
{
    /// <summary>Declared; the rewarded claim is always the full amount.</summary>
    public float rewardedMultiplier;
    /// <summary>Declared lower bound; no rule reads it.</summary>
    public float minimumOfflineMoney;
    /// <summary>Declared upper bound; no rule reads it.</summary>
    public float maximumOfflineMoney;
    /// <summary>Minutes away that earn the equivalent of two gun prices.</summary>
    public int minuteIncomePerMinutesSpentOff;
    /// <summary>Hours away needed before any offer.</summary>
    public int minimumHoursSpent;
    /// <summary>Hours away counted at most.</summary>
    public int maximumHoursSpent;
}
