/*
 * Picks a unique path but doesn't create the directory, so a test that writes there first must
 * create it; Dispose tolerates a folder that never existed.
 */
namespace Ballistic.Simulation.Tests;

/// <summary>A scratch folder for one test's reports, removed afterwards.</summary>
public sealed class ReportFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ballistic-sim-test-" + Guid.NewGuid().ToString("N"));

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
