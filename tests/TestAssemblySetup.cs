using System.Runtime.CompilerServices;
using Ballistic.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

internal static class TestDataFolder
{
    /// <summary>Tests never write into the player's real data folder: the whole run gets a scratch folder.</summary>
    [ModuleInitializer]
    internal static void UseScratchFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballistic-tests-" + Environment.ProcessId);
        Application.SetPersistentDataPath(dir);
        Debug.ConsoleEnabled = false;
    }
}
