namespace Ballistic.Simulation;

/// <summary>What one run played: its rows, milestones, how far it got and how long it took.</summary>
public sealed record SimulationResult(
    SimulationSettings Settings,
    IReadOnlyList<TimelineRow> Rows,
    Milestones Milestones,
    double GameSeconds,
    long Frames,
    TimeSpan RealTime,
    bool Interrupted,
    string? Stalled)
{
    /// <summary>The data folder's files at the end of the run, by name, when <see cref="SimulationSettings.KeepSaves"/> asked for them.</summary>
    public IReadOnlyDictionary<string, byte[]>? Saves { get; init; }

    public double TimesRealTime => RealTime.TotalSeconds > 0 ? GameSeconds / RealTime.TotalSeconds : 0;
}
