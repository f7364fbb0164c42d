namespace Ballistic.Desktop.Tests;

/// <summary>The back key in the real window.</summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// Escape on the bare field opens the options menu and leaves the window open (the run draws all its frames
    /// and exits normally); a second Escape closes the menu again.
    /// </summary>
    [Fact]
    public void EscapeOpensTheOptionsInsteadOfQuittingAndASecondOneClosesThem()
    {
        if (NoDisplay()) return;
        var untouched = ShotAfterKeys("untouched");
        var once = ShotAfterKeys("escape", "Escape");
        var twice = ShotAfterKeys("escape-twice", "Escape", "Escape");

        int menuChanged = ChangedPixels(untouched, once, 20, 110, 100, 420);
        Assert.True(menuChanged > 2000, $"Escape did not open the options menu ({menuChanged} pixels changed under the gear)");
        int closedChanged = ChangedPixels(untouched, twice, 20, 110, 100, 420);
        Assert.True(closedChanged < 400, $"a second Escape did not close the options menu ({closedChanged} pixels changed under the gear)");
    }

    private Png ShotAfterKeys(string name, params string[] keys)
    {
        using var data = new TempFolder();
        var shot = data.File(name + ".png");
        using var game = GameProcess.Start("--screenshot", shot, "--frames", "420", "--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        FieldReady.Wait(data.Path, game);
        foreach (var key in keys) XDoTool("key", "--window", id, key, "sleep", "0.8");
        int code = game.WaitForExit(Limit);
        Assert.True(code == 0, $"{name}: exit {code}; stderr:\n{game.Errors}");
        Assert.Contains("frames=420", game.Output);
        return Png.Load(shot);
    }
}
