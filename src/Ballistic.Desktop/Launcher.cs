using System.Globalization;
using Ballistic.Engine;
using Ballistic.Engine.Raylib;
using Ballistic.Game.Scenes;

namespace Ballistic.Desktop;

/// <summary>Reads the command line and starts the game in the window, headless, for one screenshot, or simulated by a bot.</summary>
public static class Launcher
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadArguments = 2;

    public static int Run(string[] args, TextWriter output, TextWriter errors)
    {
        if (!CommandLine.TryParse(args, out var cl, out var error))
        {
            errors.WriteLine(error);
            errors.WriteLine(CommandLine.Usage);
            return BadArguments;
        }
        if (cl.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return Ok;
        }
        if (cl.Version)
        {
            output.WriteLine(VersionLine);
            return Ok;
        }
        if (cl.WriteIconsDir is { } iconDir) return WriteIcons(iconDir, output, errors);
        LaunchOptions.Apply(cl);
        if (cl.Replay is not null) return ReplayLauncher.Run(cl, output, errors);
        if (cl.Simulate is not null || cl.Merge is not null) return SimulateLauncher.Run(cl, output, errors);
        // A window is going to open: what it needs of the machine is gathered meanwhile (see RaylibHost.BeginStart).
        if (!cl.Headless) RaylibHost.BeginStart();
        try
        {
            return Start(cl, args, output, errors);
        }
        finally
        {
            if (!cl.Headless) RaylibHost.AbandonStart();
        }
    }

    private static int Start(CommandLine cl, string[] args, TextWriter output, TextWriter errors)
    {
        if (RemoteConfigOption.Problem(cl.RemoteConfigPath) is { } badConfig)
        {
            errors.WriteLine(badConfig);
            return BadArguments;
        }
        if (cl.DataDir is { } dir) Application.SetPersistentDataPath(dir);
        using var folder = new DataFolderClaim();
        if (!cl.Headless) return RunWindow(cl, args, output, errors, folder);
        if (!TakeAndSetUp(folder, errors)) return BadArguments;
        return RunHeadless(cl, args, output, errors, folder.Saves!);
    }

    /// <summary>What --version prints: "Ballistic 0.1.0".</summary>
    public static string VersionLine => "Ballistic " + Application.version;

    private static int WriteIcons(string dir, TextWriter output, TextWriter errors)
    {
        if (IconFiles.WriteAll(dir) is { } problem)
        {
            errors.WriteLine("Ballistic: the icons could not be written: " + problem);
            return Failed;
        }
        output.WriteLine("Ballistic: icons written to " + dir);
        return Ok;
    }

    private static bool s_logsCrashes;

    /// <summary>The log file in the data folder, beside standard error; without it the game goes on after one warning.</summary>
    internal static FileLogSink? OpenLog()
    {
        var folder = Application.PersistentDataPath;
        var sink = FileLogSink.Open(folder, new SystemWallClock().UnixSeconds, out var problem);
        if (sink is null) Debug.LogWarning($"The log cannot be written to {FileLogSink.PathOf(folder, 0)}: {problem}");
        if (!s_logsCrashes)
        {
            s_logsCrashes = true;
            AppDomain.CurrentDomain.UnhandledException += (_, e) => Debug.LogError("The game stopped on an unexpected error: " + e.ExceptionObject);
        }
        return sink;
    }

    /// <summary>Takes the data folder; false, with the reason printed, when it cannot be had.</summary>
    private static bool Take(DataFolderClaim folder, TextWriter errors)
    {
        if (folder.TryTake()) return true;
        errors.WriteLine(folder.Problem);
        return false;
    }

    /// <summary>Takes the data folder and sets up the log and the writer; false, with the reason printed, when it cannot be had.</summary>
    private static bool TakeAndSetUp(DataFolderClaim folder, TextWriter errors)
    {
        if (!Take(folder, errors)) return false;
        folder.SetUp();
        return true;
    }

    private static void StartGame()
    {
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.StartScene);
    }

    private static int RunWindow(CommandLine cl, string[] args, TextWriter output, TextWriter errors, DataFolderClaim folder)
    {
        WindowPlacement? saved = null;
        Func<bool>? first = null;
        if (DesktopWindow.UsesSavedPlacement(cl))
        {
            // The window opens at the size the last run left: reading it may log, and set a damaged file aside.
            if (!TakeAndSetUp(folder, errors)) return BadArguments;
            saved = WindowPlacement.Load();
        }
        else if (cl.Msaa is not null)
        {
            // This window is shown as soon as it opens: the folder is the game's before then.
            if (!Take(folder, errors)) return BadArguments;
            first = () =>
            {
                folder.SetUp();
                return true;
            };
        }
        else
        {
            // The window opens hidden and is shown only once the game is built (see RaylibHost): the folder is taken
            // meanwhile, and a game that cannot have it leaves without ever showing a window.
            first = () =>
            {
                if (!folder.TryTake()) return false;
                folder.SetUp();
                return true;
            };
        }
        var (width, height) = DesktopWindow.StartSize(cl, saved);
        RaylibHost host;
        InputRecorder? recorder = null;
        Task<Raylib_cs.Image[]>? icon = null;
        try
        {
            // The game is built while the window opens (see RaylibHost); the recorder taps the world before that.
            host = new RaylibHost(width, height, msaa: cl.Msaa, first: first, prepare: world =>
            {
                icon = DesktopWindow.DrawIcon();
                if (!RunRecorder.TryStart(cl, world, GameScenes.StartScene, args, errors, out recorder)) return false;
                StartGame();
                return true;
            });
        }
        catch (WindowUnavailableException e)
        {
            DesktopWindow.Discard(icon);
            // A folder that cannot be had is said first, as it is when the window is not waited for.
            errors.WriteLine(folder.Problem ?? $"Ballistic: no window could be opened ({e.Reason}). Start it under a virtual display " +
                "(put xvfb-run -a in front of the command) or without a window (--headless --seconds N).");
            return BadArguments;
        }
        bool ok;
        using (host)
        {
            if (!host.Prepared())
            {
                DesktopWindow.Discard(icon);
                if (folder.Problem is { } problem) errors.WriteLine(problem);
                return BadArguments;
            }
            DesktopWindow.Prepare(host, cl, saved, icon!);
            host.FrameRateCap = cl.Fps;
            // The window's place goes into the preferences at the end, outside the game's frames: not while recording.
            if (recorder is not null) host.RemembersPlacement = false;
            if (cl.RenderCache == "off") host.Renderer.CachesStatic = false;
            host.Renderer.ChecksCache = cl.RenderCache == "check";
            TuningWindow.Attach(host, cl.Tune);
            if (cl.ScreenshotPath is not { } shot) ok = host.Run();
            else
            {
                ok = host.Run(cl.Frames, shot);
                output.WriteLine(FrameSummary(host));
                if (host.Renderer.CachesStatic || host.Renderer.ChecksCache) output.WriteLine(CacheSummary(host.Renderer.Cache));
            }
        }
        return RunRecorder.Finish(recorder, cl, output, errors) && ok ? Ok : Failed;
    }

    /// <summary>"Ballistic window: frames=60 frame-ms median=16.67 p99=17.90 work-ms median=3.10 p99=5.02 cpu-cores=0.85 cpu-ms=14.20"
    /// (the process's processor time over the run, in cores and per frame).</summary>
    internal static string FrameSummary(RaylibHost host) => string.Create(CultureInfo.InvariantCulture,
        $"Ballistic window: frames={host.FramesRun} frame-ms median={host.FrameTimes.Median * 1000:0.00} p99={host.FrameTimes.P99 * 1000:0.00} " +
        $"work-ms median={host.WorkTimes.Median * 1000:0.00} p99={host.WorkTimes.P99 * 1000:0.00} cpu-cores={host.CpuCores:0.00} cpu-ms={host.CpuSeconds * 1000 / Math.Max(1, host.FramesRun):0.00}");

    /// <summary>"Ballistic render cache: frames=600 hits=590 redraws=4 calls=120 checked=0 differed=0 pixels=0 by=0".</summary>
    internal static string CacheSummary(StaticLayerCache cache) => string.Create(CultureInfo.InvariantCulture,
        $"Ballistic render cache: frames={cache.Frames} hits={cache.Hits} redraws={cache.Redraws} calls={cache.CachedCalls} checked={cache.Checked} differed={cache.Differed} pixels={cache.MostPixelsDiffering} by={cache.LargestDifference}");

    /// <summary>
    /// Plays until <paramref name="seconds"/> of game time have passed. A popup that opens is declined with its
    /// "No thanks" (game time stands still under it); an ad ends with its countdown. Real time is capped too, in
    /// case something else holds the game.
    /// </summary>
    private static void RunGameSeconds(HeadlessHost host, float seconds, HeadlessAnswers answers)
    {
        double realLimit = seconds * 4.0 + 60.0;
        while (Time.time < seconds && Time.unscaledTime < realLimit)
        {
            host.Step();
            answers.AfterFrame();
        }
    }

    private static int RunHeadless(CommandLine cl, string[] args, TextWriter output, TextWriter errors, BackgroundFileWriter saves)
    {
        var dataDir = Application.PersistentDataPath;
        var before = SaveFiles.Snapshot(dataDir);
        string game;
        int frames;
        float played;
        var host = new HeadlessHost(startUnixSeconds: new SystemWallClock().UnixSeconds);
        var answers = new HeadlessAnswers();
        InputRecorder? recorder;
        try
        {
            if (!RunRecorder.TryStart(cl, host.World, GameScenes.StartScene, args, errors, out recorder)) return BadArguments;
            StartGame();
            RunGameSeconds(host, cl.Seconds, answers);
            game = LaunchOptions.SummaryProvider?.Invoke() ?? "";
            frames = Time.frameCount;
            played = Time.time;
            host.World.SendApplicationQuit();
        }
        finally
        {
            host.Dispose();
            saves.Flush();
        }
        int written = SaveFiles.CountWritten(dataDir, before);
        if (!RunRecorder.Finish(recorder, cl, output, errors)) return Failed;

        var line = string.Create(CultureInfo.InvariantCulture,
            $"Ballistic headless: {(game.Length > 0 ? game + " " : "")}frames={frames} game-seconds={played:0.00} saves={written} popups-closed={answers.PopupsClosed}");
        output.WriteLine(line);
        return Ok;
    }
}
