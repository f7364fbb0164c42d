using System.Diagnostics;
using Ballistic.Engine;

namespace Ballistic.Desktop.Tests;

public sealed partial class WindowTests
{
    /// <summary>
    /// Play in the real window (real frame times, the machine's clock, a seed of its own), recorded, then replayed
    /// without a window and in the window: both end in the recorded saves and scene. The replay in the window plays
    /// the recorded pointer, not the window's: the button held down over it the whole time changes nothing (were
    /// it passed on, the recorded presses would be lost).
    /// </summary>
    [Fact]
    public void PlayInTheWindowRecordedReplaysToTheSameSavesWithAndWithoutAWindow()
    {
        if (NoDisplay()) return;
        using var dir = new TempFolder();
        var rec = dir.File("window.rec");
        using (var game = GameProcess.Start("--data-dir", dir.File("data"), "--record", rec, "--msaa", "off"))
        {
            var x = new Xdo(output);
            var id = x.Window("Ballistic");
            Thread.Sleep(1500);
            for (int i = 0; i < 4; i++) x.Click(id, 270, 850); // NEW GUN
            x.Drag(id, (110, 745), (270, 345));                // a gun from the merge row onto the field
            x.Click(id, 85, 850);                              // DROP SPEED
            x.Run("windowfocus", "--sync", id, "key", "--window", id, "Escape", "sleep", "0.5"); // the options open
            using (var kill = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.Equal(0, game.WaitForExit(Limit));
            Assert.Contains("Ballistic recorded ", game.Output);
        }
        var recording = RecordingFile.TryRead(rec, Application.version, out var problem, out _);
        Assert.True(recording is not null, problem);
        Assert.Contains(recording.Frames, f => f.held);
        Assert.Contains(recording.Frames, f => f.keysPressed != 0);
        Assert.True(recording.Frames.Select(f => f.delta).Distinct().Count() > 1, "the window's frames all lasted the same");

        using var replay = GameProcess.Start("--replay", rec, "--data-dir", dir.File("replay"));
        Assert.True(replay.WaitForExit(Limit) == 0, replay.Output + replay.Errors);
        Assert.Matches(@"frames=(\d+)/\1 .*save files: [1-9]\d* identical, scene [0-9a-f]{16}: same;", replay.Output);

        var started = Stopwatch.StartNew();
        using var shown = GameProcess.Start("--replay", rec, "--window", "--speed", "2", "--msaa", "off", "--data-dir", dir.File("shown"));
        var xdo = new Xdo(output);
        var window = xdo.Window("Ballistic");
        xdo.Run("mousemove", "--window", window, "270", "850", "mousedown", "1");
        try
        {
            Assert.True(shown.WaitForExit(Limit) == 0, shown.Output + shown.Errors);
        }
        finally
        {
            xdo.Run("mouseup", "1");
        }
        Assert.Matches(@"frames=(\d+)/\1 .*save files: [1-9]\d* identical, scene [0-9a-f]{16}: same;", shown.Output);
        // At twice the recorded pace, not the instant of a headless replay.
        Assert.True(started.Elapsed.TotalSeconds > recording.Seconds / 2, started.Elapsed.ToString());
    }
}
