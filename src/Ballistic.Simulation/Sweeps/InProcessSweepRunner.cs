/*
 * Adapts the single-run command to a sweep: each call plays one run on the calling thread, drops
 * its output and progress, and turns its exit code and captured errors into null or a one-line
 * reason.
 */
namespace Ballistic.Simulation;

/// <summary>Plays the runs one after another in this process (the simulator owns the process while it plays).</summary>
public sealed class InProcessSweepRunner : ISweepRunner
{
    /// <summary>
    /// Simulator.Run swaps process-wide state such as the data path and file store, which
    /// simultaneous runs would overwrite.
    /// </summary>
    public bool RunsInParallel => false;

    public string? Run(SimulationRequest run, CancellationToken cancel)
    {
        var errors = new StringWriter();
        int code = SimulationCommand.Execute(run, TextWriter.Null, errors, Silent.Instance, cancel);
        if (code == SimulationCommand.Ok) return null;
        if (code == SimulationCommand.Interrupted) return "interrupted";
        var why = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return why.Length > 0 ? why[0] : "the run ended with code " + code;
    }

    private sealed class Silent : ISimulationProgress
    {
        public static readonly Silent Instance = new();

        public T Show<T>(string label, double minutes, Func<Action<double>, T> body) => body(_ => { });
    }
}
