namespace Ballistic.Simulation.Tests;

/// <summary>Progress that shows nothing, optionally acting on the minutes reported.</summary>
public sealed class NoProgress(Action<double>? onMinutes = null) : ISimulationProgress
{
    public T Show<T>(string label, double minutes, Func<Action<double>, T> body) => body(done => onMinutes?.Invoke(done));
}
