namespace Ballistic.Simulation;

/// <summary>Plays the runs of a sweep, each a --simulate run into its own report folder.</summary>
public interface ISweepRunner
{
    /// <summary>True when runs may play side by side (each in a process of its own).</summary>
    bool RunsInParallel { get; }

    /// <summary>Plays one run into <see cref="SimulationRequest.ReportDir"/>; null when it finished, else why not in one line.</summary>
    string? Run(SimulationRequest run, CancellationToken cancel);
}
