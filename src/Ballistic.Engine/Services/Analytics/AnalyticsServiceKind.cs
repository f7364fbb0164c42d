namespace Ballistic.Engine;

/// <summary>The outside analytics services the game reports to.</summary>
public enum AnalyticsServiceKind
{
    /// <summary>Named events with a level and parameters, level started / completed records, transactions.</summary>
    Publisher = 0,
    /// <summary>Named app events with an optional value to sum, and the standard achieved-level event.</summary>
    AppEvents = 1,
    /// <summary>Named events with one integer parameter, and the standard level start / end events.</summary>
    LevelAnalytics = 2,
    /// <summary>Events identified by a 6-character token.</summary>
    Attribution = 3,
    /// <summary>Progression events (start, fail, complete) with a progression name.</summary>
    GameAnalytics = 4,
}
