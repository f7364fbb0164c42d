/*
 * Runs the built game as a child process with --headless and judges it by its exit code, its
 * printed text and the files it leaves. Each test waits for the exit before reading Output or
 * Errors, because GameProcess collects both in the background and only a finished wait guarantees
 * the last lines. Runs that play get a temporary data folder, so no saved progress carries over
 * from one test to another.
 */
namespace Ballistic.Desktop.Tests;

public sealed class HeadlessRunTests
{
    [Fact]
    public void HeadlessRunPrintsOneSummaryLineAndExitsZero()
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start("--headless", "--seconds", "2", "--data-dir", data.Path);
        int code = game.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        var lines = game.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var summary = Assert.Single(lines, l => l.StartsWith("Ballistic headless:", StringComparison.Ordinal));
        // Two game seconds make 120 frames, so a headless run steps at 60 frames per game second.
        Assert.Contains("frames=120", summary);
        Assert.Contains("game-seconds=2.00", summary);
        Assert.Matches(@"saves=\d+", summary);
        Assert.Contains("popups-closed=0", summary);
    }

    /// <summary>Popups stop game time; nobody is there to answer them, so the run declines them and plays on.</summary>
    [Fact]
    public void HeadlessRunDeclinesPopupsAndPlaysAllItsGameSeconds()
    {
        using var data = new TempFolder();
        // Long enough for at least one popup to appear; the two-second run above expects none.
        using var game = GameProcess.Start("--headless", "--seconds", "400", "--data-dir", data.Path);
        int code = game.WaitForExit(TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        var summary = Assert.Single(game.Output.Split('\n', StringSplitOptions.TrimEntries), l => l.StartsWith("Ballistic headless:", StringComparison.Ordinal));
        // A popup left open would stop game time, so reaching the full 400 shows that the run
        // carried on after each one.
        Assert.Contains("game-seconds=400.00", summary);
        var closed = System.Text.RegularExpressions.Regex.Match(summary, @"popups-closed=(\d+)");
        Assert.True(closed.Success, summary);
        Assert.True(int.Parse(closed.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 1, summary);
        Assert.Contains("pop up", game.Errors + game.Output);
    }

    /// <summary>What the game says on standard error is in log.txt in the data folder too; the run before moves to log-1.txt.</summary>
    [Fact]
    public void TheLogIsWrittenToTheDataFolderAsWell()
    {
        using var data = new TempFolder();
        var badConfig = data.File("bad-remote-config.json");
        // JSON cut off after the colon cannot be parsed, which gives the run a known warning to
        // look for in both places.
        File.WriteAllText(badConfig, "{\"StartMoney\":");
        string[] errors = [];
        // Two runs share the folder because log-1.txt only appears when a second start finds an
        // earlier log. The errors variable is overwritten each time and ends up with the second
        // run's lines, the ones log.txt must hold.
        for (int run = 0; run < 2; run++)
        {
            using var game = GameProcess.Start("--headless", "--seconds", "1", "--data-dir", data.Path, "--remote-config", badConfig);
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
            errors = game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        }
        Assert.Contains(errors, e => e.StartsWith("[warn] Remote config", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        Assert.StartsWith($"Ballistic {RepoPaths.Version} log, started ", log);
        foreach (var line in errors) Assert.Contains(line, log);
        Assert.True(File.Exists(Path.Combine(data.Path, "log-1.txt")), "the previous run's log was not kept");
    }

    [Fact]
    public void BadArgumentsExitTwo()
    {
        // "soon" is not a number of seconds. A data folder already in use also exits with two, so
        // the usage text is checked to tell the cases apart.
        using var game = GameProcess.Start("--headless", "--seconds", "soon");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("Usage: Ballistic", game.Errors);
    }
}
