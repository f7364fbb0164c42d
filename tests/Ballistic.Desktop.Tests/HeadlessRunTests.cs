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
        Assert.Contains("frames=120", summary);
        Assert.Contains("game-seconds=2.00", summary);
        Assert.Matches(@"saves=\d+", summary);
    }

    [Fact]
    public void BadArgumentsExitTwo()
    {
        using var game = GameProcess.Start("--headless", "--seconds", "soon");
        Assert.Equal(2, game.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("Usage: Ballistic", game.Errors);
    }
}
