namespace Ballistic.Engine;

/// <summary>
/// Replays a recording without a window into a fresh data folder: the recorded files are put there, the
/// recorded options applied (its remote configuration from a file beside the folder), the world made as the
/// recorded one was, the game started, every frame played with its recorded input and length, the game told
/// it quits and the world disposed; then the folder is compared with what the recorded run left.
/// </summary>
public static class HeadlessReplay
{
    /// <param name="afterFrame">What the recorded host did after each frame (the headless command declines popups), or null.</param>
    public static ReplayResult Run(Recording recording, string dataFolder, Action<string> startGame, Action? afterFrame = null)
    {
        Directory.CreateDirectory(dataFolder);
        DataFolderFiles.Restore(recording, dataFolder);
        var configPath = WriteRemoteConfig(recording, dataFolder);
        var previousPath = Application.ChosenDataPath();
        bool flush = AtomicFile.FlushToDisk;
        try
        {
            ApplyOptions(recording, dataFolder, configPath, headless: true);
            Application.SetPersistentDataPath(dataFolder);
            AtomicFile.FlushToDisk = false;
            var first = recording.Frames.Count > 0 ? recording.Frames[0] : new RecordedFrame { width = 540, height = 960 };
            InputPlayer player;
            double seconds;
            using (var host = new HeadlessHost(seed: recording.Seed, startUnixSeconds: recording.StartUnixSeconds,
                       screenWidth: first.width, screenHeight: first.height))
            {
                player = InputPlayer.Attach(host.World, recording, dataFolder);
                startGame(recording.StartScene);
                // Straight into the world: the host's scripted pointer must not feed the frame first.
                player.BetweenFrames = afterFrame;
                while (!player.Done) host.World.RunFrame(0f);
                seconds = host.World.Time.time;
                host.World.SendApplicationQuit();
            }
            var different = ReplayResult.Compare(recording, dataFolder);
            ulong checksum = player.SceneChecksum ?? 0;
            return new ReplayResult(player.FramesPlayed, recording.Frames.Count, seconds, recording.SaveFiles.Count, different,
                checksum, checksum == recording.SceneChecksum, player.DivergedAtFrame);
        }
        finally
        {
            AtomicFile.FlushToDisk = flush;
            Application.SetPersistentDataPath(previousPath);
            if (configPath is not null) TryDelete(configPath);
        }
    }

    /// <summary>The recorded options plus this run's data folder and remote configuration file.</summary>
    public static void ApplyOptions(Recording recording, string dataFolder, string? configPath, bool headless)
    {
        var options = new List<KeyValuePair<string, string>>(recording.Options) { new("data-dir", dataFolder) };
        if (configPath is not null) options.Add(new("remote-config", configPath));
        LaunchOptions.Apply(options, headless);
        AdMediation.DefaultBehaviour = null;
    }

    /// <summary>The recorded remote configuration, written beside the data folder (not in it: it is no save file); null when there was none.</summary>
    public static string? WriteRemoteConfig(Recording recording, string dataFolder)
    {
        if (recording.RemoteConfig is null) return null;
        var path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)) + ".remote-config.json";
        File.WriteAllText(path, recording.RemoteConfig);
        return path;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
