using System.Diagnostics;

namespace Ballistic.Desktop.Tests;

/// <summary>Two games on one data folder: the second says so and leaves, until the first has ended, however it ended.</summary>
public sealed class DataFolderLockTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void A_second_game_on_a_folder_in_use_exits_two_and_the_folder_is_free_again_once_the_first_is_killed()
    {
        using var data = new TempFolder();
        using var first = GameProcess.Start("--headless", "--seconds", "100000", "--data-dir", data.Path);
        var lockFile = data.File("game.lock");
        var wait = Stopwatch.StartNew();
        while (!first.HasExited && wait.Elapsed < Limit && ReadHolder(lockFile) != first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            Thread.Sleep(20);
        Assert.False(first.HasExited, "the first game ended by itself: " + first.Errors);

        // Headless or in the window, the second game stops before it reads, writes or logs anything (a screenshot run
        // takes the folder while its window opens, hidden, and leaves without showing it).
        var shot = data.File("second.png");
        foreach (var args in new[] { new[] { "--headless", "--seconds", "5", "--data-dir", data.Path }, ["--data-dir", data.Path],
            ["--screenshot", shot, "--frames", "2", "--data-dir", data.Path] })
        {
            using var second = GameProcess.Start(args);
            Assert.Equal(2, second.WaitForExit(Limit));
            var line = Assert.Single(Lines(second.Errors));
            Assert.Contains("another game (process " + first.Id + ")", line);
            Assert.Contains($"'{data.Path}'", line);
            Assert.Empty(second.Output);
        }
        Assert.False(File.Exists(data.File("log-1.txt")), "the second game turned the first one's log over");
        Assert.False(File.Exists(shot), "the second game drew a frame");

        // The simulator plays on its own copy of the folder and needs no lock.
        using (var sim = GameProcess.Start("--simulate", "1", "--data-dir", data.Path, "--report", data.File("report")))
            Assert.True(sim.WaitForExit(Limit) == 0, "the simulator did not run beside the game: " + sim.Errors);

        Process.GetProcessById(first.Id).Kill(); // no quit: the system lets go of the lock
        Assert.True(first.WaitForExit(Limit) != 0);
        using var after = GameProcess.Start("--headless", "--seconds", "2", "--data-dir", data.Path);
        Assert.True(after.WaitForExit(Limit) == 0, "the folder stayed locked after a kill: " + after.Errors);
        Assert.Contains("Ballistic headless:", after.Output);
    }

    private static string ReadHolder(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return new StreamReader(stream).ReadToEnd().Trim();
        }
        catch (IOException)
        {
            return "";
        }
    }
}
