/*
 * Replays a recording either through HeadlessReplay or in a real window, then turns the comparison
 * into one summary line and an exit code. Run first refuses an unreadable recording or an occupied
 * data folder, and only then points the application at that folder and opens the log. Both routes
 * start the game through StartGame and yield a ReplayResult, so the summary and exit code do not
 * depend on which was taken. RunWindow does its own preparation: files, configuration and options
 * first, then the host, the input player and the scene.
 */
using System.Globalization;
using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Ballistic.Game.Scenes;

namespace Ballistic.Desktop;

/// <summary>
/// --replay PATH [--data-dir D] [--window [--speed N]]: plays a recording again into a new data folder and
/// says whether it ended as the recorded run did (save files byte for byte, the scene's checksum, the ad
/// network's answers). A recording of another version or a damaged one is refused in one line (exit 2).
/// </summary>
internal static class ReplayLauncher
{
    public static int Run(CommandLine cl, TextWriter output, TextWriter errors)
    {
        // The null-forgiving mark makes it the caller's duty to come here only when a replay path
        // was given.
        var path = cl.Replay!;
        var recording = RecordingFile.TryRead(path, Application.version, out var problem, out _);
        if (recording is null)
        {
            errors.WriteLine($"Ballistic: the recording {path} cannot be replayed: {problem}.");
            return Launcher.BadArguments;
        }
        // RunRecorder leaves out the same lock file when it records, so both sides of the
        // comparison cover the same set of files.
        DataFolderFiles.LeaveOut(DataFolderLock.FileName);
        var folder = cl.DataDir ?? NewFolder();
        // && binds before ||, so this refuses a folder with any entry in it, or a path that is a
        // file. A path that does not exist yet passes.
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any() || File.Exists(folder))
        {
            errors.WriteLine($"Ballistic: --data-dir: a replay needs a new or empty folder, and '{folder}' is not one.");
            return Launcher.BadArguments;
        }
        Application.SetPersistentDataPath(folder);
        if (DataFolder.Prepare() is { } unusable)
        {
            errors.WriteLine(unusable);
            return Launcher.BadArguments;
        }
        ReplayResult result;
        using (var log = Launcher.OpenLog())
        {
            if (cl.Window)
            {
                // Null means no window opened; RunWindow has already written the reason, so
                // nothing more is printed here.
                if (RunWindow(recording, folder, cl, errors) is not { } shown) return Launcher.BadArguments;
                result = shown;
            }
            else result = HeadlessReplay.Run(recording, folder, StartGame, AfterFrame(recording));
        }
        output.WriteLine(Summary(result, folder));
        return result.Matches ? Launcher.Ok : Launcher.Failed;
    }

    /// <summary>What the recorded host did after each frame: the headless command declines popups.</summary>
    private static Action? AfterFrame(Recording recording)
    {
        // The option's presence alone decides; its value is not looked at. Without it the replay
        // gets no after-frame step.
        foreach (var (k, _) in recording.Options)
            if (k == RunRecorder.HeadlessAnswersOption) return new HeadlessAnswers().AfterFrame;
        return null;
    }

    /// <summary>
    /// HeadlessReplay takes this as a callback, while RunWindow calls it directly once the input
    /// player is attached. Scenes are registered first so that the load by name can find them.
    /// </summary>
    private static void StartGame(string scene)
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(scene);
    }

    /// <summary>
    /// Returns null only when the window cannot be opened. The recorded files are put back before
    /// the game starts, because it must begin from the data the recorded run had.
    /// </summary>
    private static ReplayResult? RunWindow(Recording recording, string folder, CommandLine cl, TextWriter errors)
    {
        Directory.CreateDirectory(folder);
        DataFolderFiles.Restore(recording, folder);
        var configPath = HeadlessReplay.WriteRemoteConfig(recording, folder);
        try
        {
            HeadlessReplay.ApplyOptions(recording, folder, configPath, headless: false);
            // The window takes the size of the first recorded frame; a recording without frames
            // falls back to 540 by 960.
            var first = recording.Frames.Count > 0 ? recording.Frames[0] : new RecordedFrame { width = 540, height = 960 };
            RaylibHost host;
            try
            {
                // A recorded side smaller than the letterbox's aspect size is raised to it, each
                // side on its own.
                host = new RaylibHost(Math.Max(first.width, Letterbox.AspectWidth), Math.Max(first.height, Letterbox.AspectHeight), msaa: cl.Msaa);
            }
            catch (WindowUnavailableException e)
            {
                errors.WriteLine($"Ballistic: no window could be opened ({e.Reason}); leave out --window to replay without one.");
                return null;
            }
            InputPlayer player;
            double seconds;
            using (host)
            {
                // The host's own input is switched off so that live keys and pointer do not mix
                // with what the player replays.
                host.FeedsInput = false;
                host.FrameRateCap = 0;
                player = InputPlayer.Attach(host.World, recording, folder);
                player.Speed = cl.Speed;
                StartGame(recording.StartScene);
                host.Run();
                // Game time is read while the host is still alive; the files are compared only
                // after it has been disposed.
                seconds = host.World.Time.time;
            }
            ulong checksum = player.SceneChecksum ?? 0;
            return new ReplayResult(player.FramesPlayed, recording.Frames.Count, seconds, recording.SaveFiles.Count,
                ReplayResult.Compare(recording, folder), checksum, checksum == recording.SceneChecksum, player.DivergedAtFrame);
        }
        finally
        {
            // Runs on the early return and on exceptions too, so the temporary configuration does
            // not stay behind.
            if (configPath is not null) File.Delete(configPath);
        }
    }

    /// <summary>"Ballistic replay: frames=600/600 game-seconds=10.00 save files: 7 identical, scene 0123456789abcdef: same; data folder D".</summary>
    internal static string Summary(ReplayResult r, string folder)
    {
        // Invariant formatting keeps the line the same on every system: ten seconds prints as
        // 10.00, never 10,00.
        var inv = CultureInfo.InvariantCulture;
        var parts = new List<string>
        {
            string.Create(inv, $"frames={r.Frames}/{r.FramesRecorded} game-seconds={r.GameSeconds:0.00}"),
            r.DifferentFiles.Count == 0
                ? string.Create(inv, $"save files: {r.SaveFilesCompared} identical")
                : "save files that differ: " + string.Join(", ", r.DifferentFiles),
            string.Create(inv, $"scene {r.SceneChecksum:x16}: {(r.SceneMatches ? "same" : "different")}"),
        };
        if (r.AdsDivergedAtFrame > 0) parts.Add(string.Create(inv, $"ad answers differ from frame {r.AdsDivergedAtFrame}"));
        if (!r.Complete) parts.Add("stopped before the end");
        return "Ballistic replay: " + string.Join(", ", parts) + "; data folder " + folder;
    }

    /// <summary>A new folder for a replay given no --data-dir.</summary>
    private static string NewFolder() =>
        Path.Combine(Path.GetTempPath(), "ballistic-replay-" + Guid.NewGuid().ToString("N")[..12]);
}
