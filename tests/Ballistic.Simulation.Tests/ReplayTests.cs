/*
 * Records a short bot run with Simulator, reads the recording back and replays it through
 * HeadlessReplay in separate folders. The first test needs a run that exercises ads, deliveries
 * and saves, then compares the replays with the recording and with each other. The second alters
 * the seed to prove that a mismatch is detected. StartGame is the callback that brings up the
 * scene for a replay.
 */
using Ballistic.Engine;
using Ballistic.Game.Scenes;

namespace Ballistic.Simulation.Tests;

/// <summary>
/// The bot's run written as a recording (headless host, scripted pointer) and played again: every replay ends in
/// the same save files, byte for byte, and the same scene.
/// </summary>
public sealed class ReplayTests
{
    /// <summary>
    /// Scenes must be registered before one can be loaded by name.
    /// </summary>
    private static void StartGame(string scene)
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(scene);
    }

    /// <summary>
    /// Keys are paths relative to the folder, so the files of two replays in different directories
    /// can be matched by name.
    /// </summary>
    private static Dictionary<string, byte[]> SaveFiles(string folder) =>
        DataFolderFiles.List(folder).ToDictionary(p => p, p => File.ReadAllBytes(Path.Combine(folder, p)), StringComparer.Ordinal);

    [Fact]
    public void AFewMinutesOfPlayReplayTwiceToTheSameSavesAndScene()
    {
        using var dir = new ReportFolder();
        Directory.CreateDirectory(dir.Path);
        var path = dir["play.rec"];
        var result = Simulator.Run(new SimulationSettings { Minutes = 4, Seed = 3, RecordPath = path });

        // The play took every road that writes saves: buying, merging, placing, unlocking, ads.
        var last = result.Rows[^1];
        // These checks guard the test itself: if the bot stopped buying, merging or watching ads,
        // the replays could match while covering very little.
        Assert.NotNull(result.Milestones.FirstGunBought);
        Assert.NotNull(result.Milestones.FirstMerge);
        Assert.NotEmpty(result.Milestones.CellsUnlocked);
        Assert.True(last.GunsByLevel.Skip(1).Sum() > 0, "no gun was merged up");
        Assert.True(last.AdsWatched > 0, "no rewarded ad was watched");

        var recording = RecordingFile.TryRead(path, Application.version, out var problem, out _);
        Assert.True(recording is not null, problem);
        Assert.Contains(RecordedHappening.AdFinished, recording.Happenings);
        Assert.NotEmpty(recording.Deliveries);
        Assert.NotEmpty(recording.SaveFiles);

        var a = HeadlessReplay.Run(recording, dir["a"], StartGame);
        var b = HeadlessReplay.Run(recording, dir["b"], StartGame);
        foreach (var r in new[] { a, b })
        {
            Assert.True(r.Matches, $"frames {r.Frames}/{r.FramesRecorded}, differ: {string.Join(", ", r.DifferentFiles)}, " +
                                   $"scene same: {r.SceneMatches}, ads from frame {r.AdsDivergedAtFrame}");
            Assert.Equal(recording.SceneChecksum, r.SceneChecksum);
        }
        var filesA = SaveFiles(dir["a"]);
        var filesB = SaveFiles(dir["b"]);
        // The names are compared before the contents, so a file present in only one replay fails
        // here and the lookup in the loop below can't miss.
        Assert.Equal(filesA.Keys, filesB.Keys);
        Assert.Contains(filesA.Keys, k => k.StartsWith("analytics/", StringComparison.Ordinal));
        foreach (var (name, bytes) in filesA) Assert.True(bytes.AsSpan().SequenceEqual(filesB[name]), name + " differs");
    }

    /// <summary>The comparison can fail: the same input with another seed plays differently and says so.</summary>
    [Fact]
    public void AReplayThatPlaysDifferentlyIsReportedAsDifferent()
    {
        using var dir = new ReportFolder();
        Directory.CreateDirectory(dir.Path);
        var path = dir["play.rec"];
        Simulator.Run(new SimulationSettings { Minutes = 1, Seed = 5, RecordPath = path });
        var recording = RecordingFile.TryRead(path, Application.version, out var problem, out _);
        Assert.True(recording is not null, problem);

        // Only the seed changes while the recorded input stays. The replay must still run to its
        // end, so the mismatch comes from different play and not from stopping early.
        recording.Seed++;
        var r = HeadlessReplay.Run(recording, dir["other"], StartGame);
        Assert.True(r.Complete);
        Assert.False(r.Matches);
        Assert.False(r.SceneMatches);
        Assert.NotEmpty(r.DifferentFiles);
    }
}
