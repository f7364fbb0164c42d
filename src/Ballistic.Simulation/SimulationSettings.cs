namespace Ballistic.Simulation;

/// <summary>What to simulate: game minutes, the bot, the seed, the remote configuration and where to start from.</summary>
public sealed record SimulationSettings
{
    /// <summary>Game seconds per simulated frame: one physics step per frame.</summary>
    public const float FrameDelta = 0.02f;

    /// <summary>Game seconds between two decisions of the bot (a quick player's pace).</summary>
    public const float DecisionSeconds = 0.25f;

    public const int MaxMinutes = 7 * 24 * 60;

    public required double Minutes { get; init; }

    public string Bot { get; init; } = BotCatalog.Default;

    public int Seed { get; init; } = 12345;

    /// <summary>A remote configuration file played with, or null for the packaged values.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>A data folder whose saves the run starts from (copied, never written), or null for a new player.</summary>
    public string? StartFrom { get; init; }

    /// <summary>Where to write the run as a recording that replays it (--record), or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Write the run's saves to its scratch folder on disk instead of keeping them in memory (to compare the two).</summary>
    public bool DiskSaves { get; init; }

    /// <summary>
    /// Make what only shows (bills with bodies, floating labels, pops) as the window does; off, the bills are only
    /// counted. Nothing of the economy depends on it.
    /// </summary>
    public bool ShowLooks { get; init; }

    /// <summary>Hand back the data folder's files at the end (<see cref="SimulationResult.Saves"/>).</summary>
    public bool KeepSaves { get; init; }
}
