using System.Diagnostics;
using Ballistic.Engine;
using Ballistic.Game;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// Kills the headless game again and again while it saves: every restart must find a whole player record that
/// holds at least the progress of the one before. BALLISTIC_KILL_COUNT sets the number of kills.
/// </summary>
public sealed class KillDuringSavesTests
{
    /// <summary>Generous: a game that starts or plays slowly on a busy machine is waited for, never failed.</summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(180);

    private static int KillCount =>
        int.TryParse(Environment.GetEnvironmentVariable("BALLISTIC_KILL_COUNT"), out var n) && n > 0 ? n : 24;

    [Fact]
    public void Kills_during_saves_never_lose_or_tear_the_player_record()
    {
        using var data = new TempFolder();
        var record = data.File("save2.dat");
        // A first run that ends normally leaves the record every later run starts from.
        using (var first = GameProcess.Start("--headless", "--seconds", "40", "--data-dir", data.Path))
            Assert.Equal(0, first.WaitForExit(Limit));
        int played = Read(record).totalSecondsPlayed;
        Assert.True(played > 0);

        var random = new Random(2026);
        int interrupted = 0;
        int grew = 0;
        var watch = Stopwatch.StartNew();
        for (int kill = 0; kill < KillCount; kill++)
        {
            var before = File.GetLastWriteTimeUtc(record);
            using (var game = GameProcess.Start("--headless", "--seconds", "100000", "--data-dir", data.Path))
            {
                // Wait until this run is saving, then kill it somewhere in its save cycle.
                var limit = Stopwatch.StartNew();
                while (File.GetLastWriteTimeUtc(record) == before && !game.HasExited && limit.Elapsed < Limit)
                    Thread.Sleep(2);
                Assert.False(game.HasExited, "the game ended by itself: " + game.Errors);
                Thread.Sleep(random.Next(0, 80));
                Process.GetProcessById(game.Id).Kill();
                game.WaitForExit(Limit);
            }
            if (Directory.GetFiles(data.Path, "*.tmp").Length > 0) interrupted++;

            var now = Read(record);
            Assert.True(now.totalSecondsPlayed >= played, $"kill {kill}: {now.totalSecondsPlayed} seconds after {played}");
            if (now.totalSecondsPlayed > played) grew++;
            played = now.totalSecondsPlayed;
            Assert.Empty(Directory.GetFiles(data.Path, "*.bad"));
        }

        // A last run starts from what the kills left: it reads the record, clears the leftovers and saves.
        using (var last = GameProcess.Start("--headless", "--seconds", "40", "--data-dir", data.Path))
            Assert.Equal(0, last.WaitForExit(Limit));
        Assert.True(Read(record).totalSecondsPlayed > played);
        Assert.Empty(Directory.GetFiles(data.Path, "*.tmp"));
        Assert.True(grew > 0, "no killed run had saved any progress");
        Console.WriteLine($"kills={KillCount} interrupted-writes={interrupted} progress-saved={grew} seconds={watch.Elapsed.TotalSeconds:0.0}");
    }

    /// <summary>The record as the game's reader sees it; a torn or unreadable file fails the test.</summary>
    private static PlayerData Read(string path)
    {
        using var log = new LogRecorder();
        var data = BinaryRecords.Read<PlayerData>(path);
        Assert.True(data is not null, "the player record does not read: " + string.Join(" | ", log.Warnings));
        return data;
    }
}
