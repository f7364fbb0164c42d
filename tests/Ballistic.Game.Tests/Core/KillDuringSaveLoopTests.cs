using System.Diagnostics;
using Ballistic.Engine;
using Ballistic.Game;
using Xunit.Abstractions;

namespace Ballistic.Game.Tests.Core;

/// <summary>
/// Kills a child process in the middle of its saves again and again; every restart must load exactly the
/// record the last kill left, whole. BALLISTIC_KILL_COUNT sets the number of kills.
/// </summary>
public sealed class KillDuringSaveLoopTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ballistic-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static int KillCount =>
        int.TryParse(Environment.GetEnvironmentVariable("BALLISTIC_KILL_COUNT"), out var n) && n > 0 ? n : 30;

    private Process StartChild()
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(typeof(ChildModes).Assembly.Location);
        psi.ArgumentList.Add(SaveLoopChild.Mode);
        psi.ArgumentList.Add(_dir);
        return Process.Start(psi) ?? throw new InvalidOperationException("the child did not start");
    }

    /// <summary>Generous: a child that starts or writes slowly on a busy machine is waited for, never failed.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public async Task Every_restart_after_a_kill_during_saves_loads_the_last_whole_record()
    {
        var random = new Random(6006);
        int expected = 0;
        int interrupted = 0;
        var watch = Stopwatch.StartNew();
        for (int kill = 0; kill < KillCount; kill++)
        {
            using var child = StartChild();
            var line = await child.StandardOutput.ReadLineAsync().WaitAsync(Limit);
            Assert.Equal("loaded " + expected, line);
            // Every other child is killed only once it has saved (however slow the machine), somewhere in a later
            // save; the others at any moment, their first save included.
            if (kill % 2 == 1) Assert.Equal("saved", await child.StandardOutput.ReadLineAsync().WaitAsync(Limit));
            await Task.Delay(random.Next(5, 120));
            child.Kill();
            await child.WaitForExitAsync().WaitAsync(Limit);

            if (Directory.GetFiles(_dir, "*.tmp").Length > 0) interrupted++;
            var path = Path.Combine(_dir, "save2.dat");
            if (!File.Exists(path) && expected == 0) continue; // killed before its first save ever finished
            var player = BinaryRecords.Read<PlayerData>(path);
            Assert.NotNull(player);
            Assert.True(player.totalSecondsPlayed >= expected, $"kill {kill}: {player.totalSecondsPlayed} after {expected}");
            Assert.Empty(Directory.GetFiles(_dir, "*.bad"));
            expected = player.totalSecondsPlayed;
        }
        Assert.True(expected > 0, "no child saved anything before its kill");
        output.WriteLine($"kills={KillCount} interrupted-writes={interrupted} saves={expected} seconds={watch.Elapsed.TotalSeconds:0.0}");
    }
}
