namespace Ballistic.Simulation;

/// <summary>Shows a run's progress in game minutes while it plays (a bar on a terminal, plain lines otherwise).</summary>
public interface ISimulationProgress
{
    /// <summary>Runs <paramref name="body"/>, which reports the game minutes done through the action it is given.</summary>
    T Show<T>(string label, double minutes, Func<Action<double>, T> body);
}
