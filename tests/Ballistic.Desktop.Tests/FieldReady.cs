using System.Diagnostics;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// Waits for a started game to show its field (it saves its merge places once the field is built), however long a
/// busy machine takes, rather than for a fixed time after the window appears.
/// </summary>
internal static class FieldReady
{
    public static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    public static void Wait(string dataDir, GameProcess game)
    {
        var place = Path.Combine(dataDir, "MergePlace1");
        var wait = Stopwatch.StartNew();
        while (!File.Exists(place) && !game.HasExited && wait.Elapsed < Limit) Thread.Sleep(50);
        Assert.True(File.Exists(place), $"the field did not show within {Limit.TotalSeconds} s; stderr:\n{game.Errors}");
        Thread.Sleep(1000); // the loading panel fades out
    }

    /// <summary>Polls until <paramref name="done"/> holds or the limit passes; the last answer.</summary>
    public static bool Within(TimeSpan limit, Func<bool> done)
    {
        var wait = Stopwatch.StartNew();
        while (!done())
        {
            if (wait.Elapsed > limit) return false;
            Thread.Sleep(50);
        }
        return true;
    }
}
