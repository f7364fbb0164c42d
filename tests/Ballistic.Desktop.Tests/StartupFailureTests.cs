/*
 * Starts the game as a child process with a data folder that cannot exist or without a usable
 * display, and reads its exit code and error stream. Both tests demand exactly one non-blank error
 * line and then look in it for the words that tell the user what is wrong.
 */
namespace Ballistic.Desktop.Tests;

/// <summary>The real executable started where it cannot run: one line saying why, exit code 2, no crash.</summary>
public sealed class StartupFailureTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// An empty second value makes the file itself the data folder; "/saves" asks for a folder
    /// beneath that file.
    /// </summary>
    [Theory]
    [InlineData("file", "", "it is a file")]
    [InlineData("under a file", "/saves", "is a file")]
    public void UnusableDataFolderIsNamedInOneLine(string _, string below, string reason)
    {
        using var temp = new TempFolder();
        var file = temp.File("not-a-folder");
        File.WriteAllText(file, "x");
        var dataDir = file + below;
        // The second start is windowed. Its single line must name the folder even on a machine
        // without a display, so the folder has to be checked before a window is opened.
        foreach (var args in new[] { new[] { "--headless", "--seconds", "1", "--data-dir", dataDir }, ["--data-dir", dataDir] })
        {
            using var game = GameProcess.Start(args);
            Assert.Equal(2, game.WaitForExit(Limit));
            var line = Assert.Single(Lines(game.Errors));
            Assert.Contains($"'{dataDir}'", line);
            Assert.Contains(reason, line);
            // The file in the way must be neither replaced nor written to.
            Assert.Equal("x", File.ReadAllText(file));
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":97")] // no X server answers there
    public void NoDisplaySaysHowToRunInstead(string? display)
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start(new Dictionary<string, string?> { ["DISPLAY"] = display }, "--data-dir", data.Path);
        Assert.Equal(2, game.WaitForExit(Limit));
        var line = Assert.Single(Lines(game.Errors));
        Assert.Contains("no window could be opened", line);
        Assert.Contains("xvfb-run", line);
        Assert.Contains("--headless", line);
        // The refusal belongs on the error stream alone.
        Assert.Empty(game.Output);
    }
}
