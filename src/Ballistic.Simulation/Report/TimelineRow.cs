namespace Ballistic.Simulation;

/// <summary>The state of the economy at one game minute.</summary>
public sealed record TimelineRow(
    int Minute,
    double GameSeconds,
    double Balance,
    double IncomePerSecond,
    double TotalEarned,
    double TotalSpent,
    int[] GunsByLevel,
    int DropSpeedLevel,
    int DropValueLevel,
    int CellsUnlocked,
    int AreasUnlocked,
    int AdsWatched,
    int Map);
