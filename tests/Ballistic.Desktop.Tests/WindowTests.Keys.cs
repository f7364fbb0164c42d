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
        using var data = new TempFolder();
        using var game = GameProcess.Start("--data-dir", data.Path, "--ads", "AlwaysAvailable");
        var id = XDoTool("search", "--sync", "--name", "^Ballistic$").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).First();
        var untouched = WindowCapture.WaitForTheField(id, Limit);
        XDoTool("sleep", "0.6"); // controls that have just appeared ignore presses for half a second

        XDoTool("key", "--window", id, "Escape");
        var open = WindowCapture.WaitUntil(id, shot => ChangedPixels(untouched, shot, 20, 110, 100, 420) > 2000, TimeSpan.FromSeconds(20));
        Assert.True(open is not null, "Escape did not open the options menu under the gear");
        Assert.False(game.HasExited, $"Escape quit the game:\n{game.Errors}");

        XDoTool("key", "--window", id, "Escape");
        var closed = WindowCapture.WaitUntil(id, shot => ChangedPixels(untouched, shot, 20, 110, 100, 420) < 400, TimeSpan.FromSeconds(20));
        Assert.True(closed is not null, "a second Escape did not close the options menu");
        Assert.False(game.HasExited, $"the second Escape quit the game:\n{game.Errors}");
        game.Terminate();
        Assert.Equal(0, game.WaitForExit(Limit));
    }
}
