/*
 * Tests recording and replaying at two levels: CommandLine.TryParse is called directly to see
 * which options go together, and the real game is started to record, replay and refuse. Play runs
 * one game to its end and hands back its exit code and text, which Lines cuts into trimmed,
 * non-empty lines. The longer tests first make a recording of their own in a scratch folder, then
 * build replays or spoiled copies from it.
 */
using Ballistic.Engine;

namespace Ballistic.Desktop.Tests;

/// <summary>--record and --replay from the command line: a recorded run replays to the same saves; bad recordings and options are refused in one line.</summary>
public sealed class ReplayCommandLineTests
{
    /// <summary>
    /// Applies to each start of the game, so a test that plays three times may take longer than
    /// this.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    [Fact]
    public void ReplayOptionsAreReadAndBadCombinationsRefused()
    {
        Assert.True(CommandLine.TryParse(["--replay", "a.rec", "--window", "--speed", "4", "--data-dir", "d"], out var cl, out var error), error);
        // Paths are made absolute while parsing: a.rec becomes a path under the current folder.
        Assert.Equal(Path.GetFullPath("a.rec"), cl.Replay);
        Assert.True(cl.Window);
        Assert.Equal(4, cl.Speed);
        Assert.True(CommandLine.TryParse(["--headless", "--seconds", "3", "--record", "b.rec"], out cl, out error), error);
        Assert.Equal(Path.GetFullPath("b.rec"), cl.Record);
        // One simulated run can be recorded; the refused list below has the same options with
        // --seeds, which asks for several runs.
        Assert.True(CommandLine.TryParse(["--simulate", "3", "--record", "b.rec"], out _, out error), error);

        // --window needs --replay, and --speed needs both, with a number above zero. Replay
        // excludes the other ways to run, and a lone --replay lacks its path. One entry is written
        // as new[] because bracketed lists have no type of their own, and it makes the others
        // string arrays.
        foreach (var args in new[]
                 {
                     ["--window"], ["--speed", "2"], ["--replay", "a.rec", "--speed", "2"], ["--replay", "a.rec", "--window", "--speed", "0"],
                     ["--replay", "a.rec", "--window", "--speed", "fast"], ["--replay", "a.rec", "--headless"],
                     ["--replay", "a.rec", "--simulate", "2"], ["--replay", "a.rec", "--record", "b.rec"], new[] { "--replay" },
                     ["--record", "b.rec", "--tune"], ["--simulate", "3", "--seeds", "1-4", "--record", "b.rec"], ["--replay", "a.rec", "--tune"],
                 })
        {
            Assert.False(CommandLine.TryParse(args, out _, out error), string.Join(" ", args));
            Assert.DoesNotContain('\n', error);
        }
    }

    /// <summary>
    /// The texts are taken after the exit and before the game object is disposed.
    /// </summary>
    private static (int code, string output, string errors) Play(params string[] args)
    {
        using var game = GameProcess.Start(args);
        int code = game.WaitForExit(Limit);
        return (code, game.Output, game.Errors);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>
    /// A headless run with a remote configuration, its popups declined, recorded, then replayed twice into new folders:
    /// both end in the recorded save files and scene, and the two folders agree byte for byte.
    /// </summary>
    [Fact]
    public void AHeadlessRecordingReplaysTwiceToTheSameSaves()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        var config = dir.File("config.json");
        // Offers come early: the headless command declines their popups, outside the input, and a replay must too.
        File.WriteAllText(config, """{"StartMoney": 5000, "InitialInterstitialTime": 20, "IncomePopupShowTime": 5, "FireRatePopupShowTime": 8}""");
        var rec = dir.File("run.rec");
        var (code, output, errors) = Play("--headless", "--seconds", "40", "--data-dir", data, "--remote-config", config, "--record", rec);
        Assert.True(code == 0, errors);
        Assert.Contains(Lines(output), l => l.StartsWith("Ballistic recorded ", StringComparison.Ordinal));
        // At least one popup must have been declined; otherwise the replays would agree without
        // this case having been tried.
        Assert.Matches(@"popups-closed=[1-9]", output);

        foreach (var replay in new[] { "a", "b" })
        {
            (code, output, errors) = Play("--replay", rec, "--data-dir", dir.File(replay));
            Assert.True(code == 0, output + errors);
            var summary = Assert.Single(Lines(output), l => l.StartsWith("Ballistic replay:", StringComparison.Ordinal));
            // The \1 repeats the first number, so 2400/2400 passes and 2399/2400 does not. The
            // space after it keeps 240/2400 from passing as a partial match.
            Assert.Matches(@"frames=(\d+)/\1 ", summary);
            // The count must start with a digit from 1 to 9, so a replay that compared no files at
            // all cannot pass.
            Assert.Matches(@"save files: [1-9]\d* identical", summary);
            Assert.Contains(": same;", summary);
        }
        var a = DataFolderFiles.List(dir.File("a"));
        Assert.Equal(a, DataFolderFiles.List(dir.File("b")));
        // The recorded folder also holds the lock of the game that played in it, which is no save file.
        Assert.Equal(DataFolderFiles.List(data).Where(f => f != "game.lock"), a);
        // The lists of names were found equal above, so each file of the first folder has its
        // partner in the second.
        foreach (var f in a)
            Assert.True(File.ReadAllBytes(Path.Combine(dir.File("a"), f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir.File("b"), f))), f);
        // The remote configuration came from the recording, not from a file in the replay's folder.
        Assert.False(File.Exists(Path.Combine(dir.File("a"), "remote-config.json")));
    }

    [Fact]
    public void OtherVersionsDamagedRecordingsAndUsedFoldersAreRefusedInOneLine()
    {
        using var dir = new TempFolder();
        var rec = dir.File("run.rec");
        var (code, _, errors) = Play("--headless", "--seconds", "2", "--data-dir", dir.File("data"), "--record", rec);
        Assert.True(code == 0, errors);
        // Read with the running version, the recording must be accepted; this shows it is good
        // before the copies are spoiled.
        var recording = RecordingFile.TryRead(rec, Application.version, out var problem, out _);
        Assert.True(recording is not null, problem);
        // Only the version differs in this copy, so its refusal cannot come from damage.
        recording.Version = "0.0.1-other";
        Assert.True(RecordingFile.Write(dir.File("other.rec"), recording));
        var bytes = File.ReadAllBytes(rec);
        // Keeps the first two thirds: of 900 bytes, 600 remain.
        File.WriteAllBytes(dir.File("cut.rec"), bytes[..(bytes.Length * 2 / 3)]);
        File.WriteAllText(dir.File("text.rec"), "{\"not\": \"a recording\"}");
        // One file is enough to make the folder count as used. It is tried with the good
        // recording, so only the folder can be the cause.
        Directory.CreateDirectory(dir.File("used"));
        File.WriteAllText(Path.Combine(dir.File("used"), "PlayerData.dat"), "x");

        foreach (var (args, said) in new (string[] args, string said)[]
                 {
                     (["--replay", dir.File("other.rec")], "version 0.0.1-other"),
                     (["--replay", dir.File("cut.rec")], "cannot be replayed"),
                     (["--replay", dir.File("text.rec")], "not a recording"),
                     (["--replay", dir.File("missing.rec")], "no such file"),
                     (["--replay", rec, "--data-dir", dir.File("used")], "new or empty folder"),
                 })
        {
            (code, var output, errors) = Play(args);
            Assert.True(code == 2, string.Join(" ", args) + ": exit " + code + "\n" + output + errors);
            // The refusal goes to the error stream as a single line. The missing summary in the
            // output, checked below, shows that no replay was reported.
            var line = Assert.Single(Lines(errors));
            Assert.Contains(said, line);
            Assert.DoesNotContain("Ballistic replay:", output);
        }
    }
}
