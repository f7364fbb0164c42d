/*
 * Starts the real game with --remote-config and judges it by exit code, output and the data folder
 * it leaves. Paths that cannot be read must be refused before anything is created, and a readable
 * file must reach the game's money.
 */
namespace Ballistic.Desktop.Tests;

/// <summary>A remote configuration named on the command line that cannot be read is a bad option: one line, exit code 2.</summary>
public sealed class RemoteConfigOptionTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The reason is only part of the message. For the dangling link it is the end of the target's
    /// path, so the message must name the missing target as well as the link.
    /// </summary>
    [Theory]
    [InlineData("missing.json", "there is no such file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("dangling.json", "gone.json', which is not there")]
    public void A_remote_configuration_that_is_not_a_file_stops_the_game_in_one_line(string name, string reason)
    {
        using var temp = new TempFolder();
        Directory.CreateDirectory(temp.File("folder"));
        File.CreateSymbolicLink(temp.File("dangling.json"), temp.File("gone.json"));
        var dataDir = temp.File("data");
        var config = temp.File(name);
        // Each bad path is tried with a headless run and, through the empty set, with an ordinary
        // start.
        foreach (var args in new[] { new[] { "--headless", "--seconds", "1" }, [] })
        {
            using var game = GameProcess.Start([.. args, "--data-dir", dataDir, "--remote-config", config]);
            Assert.Equal(2, game.WaitForExit(Limit));
            // Single fails on no line as well as on two; blank lines are not counted.
            var line = Assert.Single(game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
            Assert.Contains($"'{config}'", line);
            Assert.Contains(reason, line);
            Assert.False(Directory.Exists(dataDir), "the game started before it refused the option");
        }
    }

    [Fact]
    public void A_remote_configuration_that_is_a_file_is_played_with()
    {
        using var temp = new TempFolder();
        var config = temp.File("config.json");
        File.WriteAllText(config, "{\"StartMoney\": 777}");
        using var game = GameProcess.Start("--headless", "--seconds", "1", "--data-dir", temp.File("data"), "--remote-config", config);
        Assert.Equal(0, game.WaitForExit(Limit));
        var coins = System.Text.RegularExpressions.Regex.Match(game.Output, @"coins=(\d+)");
        // The run may earn coins on top of the 777 it starts with, so the test asks for at least
        // that many.
        Assert.True(coins.Success && int.Parse(coins.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 777, game.Output);
    }
}
