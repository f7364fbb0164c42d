/*
 * Runs the game as a child process for three seconds over a temporary data folder and judges it
 * from outside: by exit code, by the tagged lines on its error stream and, for damaged entries, by
 * the size of the folder afterwards. The trouble is a damaged entry inside the folder, a device
 * named by an option, or a subfolder without permissions. Each test waits for the exit before it
 * reads the warnings, so none is still to come.
 */
namespace Ballistic.Desktop.Tests;

/// <summary>
/// The real game started headless over a data folder holding entries that are not files the game can read:
/// it starts and quits within a short time, uses bounded disk and memory, and names the entry in one warning.
/// </summary>
public sealed class SpecialFilesTests
{
    /// <summary>
    /// Far longer than the three seconds played, so a slow start is not taken for a block.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Counts only lines that begin with a tag, so further lines of the same message do not add to
    /// the number.
    /// </summary>
    private static string[] Warnings(GameProcess game) =>
        game.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("prefs.json", DamagedFile.NamedPipe)]
    [InlineData("remote-config.json", DamagedFile.NamedPipe)]
    [InlineData("save2.dat", DamagedFile.NamedPipe)]
    [InlineData("save2.dat", DamagedFile.DeviceLink)]
    [InlineData("remote-config.json", DamagedFile.DeviceLink)]
    public void An_entry_that_is_not_a_file_is_named_once_and_never_read_through(string name, string damage)
    {
        using var data = new TempFolder();
        var path = data.File(name);
        File.WriteAllText(path, "{}");
        DamagedFile.Apply(damage, path, path);

        using var game = GameProcess.Start("--headless", "--seconds", "3", "--data-dir", data.Path);
        int code = game.WaitForExit(Limit, data.Path);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        // Exactly one warning may hold the path; warnings about other things are allowed.
        Assert.Single(Warnings(game), w => w.Contains(path, StringComparison.Ordinal));
        // The limit is 1,048,576 bytes, which a copy of an endless device made into the folder
        // would soon pass.
        Assert.True(DamagedFile.Bytes(data.Path) < 1024 * 1024, "the data folder grew to " + DamagedFile.Bytes(data.Path) + " bytes");
    }

    [Fact]
    public void A_device_as_the_remote_configuration_is_ignored_with_one_warning()
    {
        using var data = new TempFolder();
        using var game = GameProcess.Start("--headless", "--seconds", "3", "--data-dir", data.Path, "--remote-config", "/dev/zero");
        int code = game.WaitForExit(Limit, data.Path);
        Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
        var warning = Assert.Single(Warnings(game), w => w.Contains("/dev/zero", StringComparison.Ordinal));
        Assert.Contains("not a regular file", warning);
        // /dev/zero never ends, so reading it whole would go on until memory ran out. A warning
        // that speaks of memory would show that the device was read and not just recognised.
        Assert.DoesNotContain(Warnings(game), w => w.Contains("memory", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void An_unreadable_analytics_folder_does_not_stop_the_game()
    {
        using var data = new TempFolder();
        // 0x1FF is octal 777: everyone may read, write and enter. The game may run as another user
        // here, who needs this to reach the data folder and its home.
        File.SetUnixFileMode(data.Path, (UnixFileMode)0x1FF);
        var analytics = Path.Combine(data.Path, "analytics");
        Directory.CreateDirectory(analytics);
        File.WriteAllText(Path.Combine(analytics, "publisher.jsonl"), "{}\n");
        var home = Path.Combine(data.Path, "home");
        Directory.CreateDirectory(home);
        File.SetUnixFileMode(home, (UnixFileMode)0x1FF);
        // Comes last, because without permissions an ordinary user could no longer create the file
        // inside.
        File.SetUnixFileMode(analytics, UnixFileMode.None);
        try
        {
            using var game = GameProcess.StartUnprivileged(home, "--headless", "--seconds", "3", "--data-dir", data.Path);
            // Root reads a folder whatever its permission says: the game then runs as "nobody" (util-linux's setpriv).
            Assert.True(game is not null, "the tests run as root and setpriv is missing: the folder's permission would not hold for the game");
            int code = game.WaitForExit(Limit);
            Assert.True(code == 0, $"exit {code}; stderr:\n{game.Errors}");
            Assert.Single(game.Output.Split('\n'), l => l.StartsWith("Ballistic headless:", StringComparison.Ordinal));
            // One warning about the folder is accepted but not required.
            Assert.True(Warnings(game).Length <= 1, string.Join("\n", Warnings(game)));
        }
        finally
        {
            // Runs before the temporary folder is disposed at the end of the method, and also
            // after a failed assertion. Left without permissions, the folder could not be listed
            // or emptied by an ordinary user.
            File.SetUnixFileMode(analytics, (UnixFileMode)0x1FF);
        }
    }
}
