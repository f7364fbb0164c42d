using System.Globalization;
using Stopwatch = System.Diagnostics.Stopwatch;
using Ballistic.Engine;
using Ballistic.Game;
using Ballistic.Game.Scenes;

namespace Ballistic.Simulation;

/// <summary>
/// Plays the real game headless: the boot scene, the field, every rule, one physics step per frame, with a bot
/// at the pointer. It samples milestones every game second and a timeline row every game minute. The run plays
/// in a scratch data folder (a copy of the starting saves, if any), so the player's own saves are never written;
/// no analytics are written, nothing that only shows is made (bills are counted, not given bodies), and
/// its saves are kept in memory (the same bytes under the same names), never written to the disk.
/// </summary>
public static class Simulator
{
    /// <summary>Real seconds the game may stand still (a popup or an ad nobody answers) before the run gives up.</summary>
    public const float StallSeconds = 120f;

    private const float BootSeconds = 30f;

    /// <param name="rows">Receives each row as it is made (the report's CSV), or null.</param>
    /// <param name="progress">Told the game minutes done, about once a game second.</param>
    public static SimulationResult Run(SimulationSettings settings, Action<TimelineRow>? rows = null,
        Action<double>? progress = null, CancellationToken cancel = default)
    {
        var bot = BotCatalog.Create(settings.Bot) ?? throw new ArgumentException("no bot named " + settings.Bot, nameof(settings));
        string previousData = Application.PersistentDataPath;
        bool console = Debug.ConsoleEnabled;
        var previousAds = AdMediation.DefaultBehaviour;
        bool flush = AtomicFile.FlushToDisk;
        var previousStore = AtomicFile.Store;
        // A recording hashes the save files on disk, as its replay writes them.
        var memory = settings.DiskSaves || settings.RecordPath is not null ? null : new MemoryFileStore();
        string scratch = ScratchFolder(settings);
        try
        {
            Application.SetPersistentDataPath(scratch);
            Debug.ConsoleEnabled = false;
            AdMediation.DefaultBehaviour = AdServiceBehaviour.AlwaysAvailable;
            AtomicFile.FlushToDisk = false;
            AtomicFile.Store = memory;
            InputRecorder? recorder = null;
            var result = Play(settings, bot, rows, progress, cancel, scratch, r => recorder = r);
            if (recorder is not null && !recorder.Finish())
                throw new IOException("the recording could not be written to " + settings.RecordPath);
            return settings.KeepSaves ? result with { Saves = SavesIn(scratch, memory) } : result;
        }
        finally
        {
            AdMediation.DefaultBehaviour = previousAds;
            AtomicFile.FlushToDisk = flush;
            AtomicFile.Store = previousStore;
            Debug.ConsoleEnabled = console;
            Application.SetPersistentDataPath(previousData);
            TryDelete(scratch);
        }
    }

    private static SimulationResult Play(SimulationSettings settings, IBot bot, Action<TimelineRow>? onRow,
        Action<double>? progress, CancellationToken cancel, string scratch, Action<InputRecorder> recording)
    {
        var clock = Stopwatch.StartNew();
        using var host = new HeadlessHost(SimulationSettings.FrameDelta, settings.Seed);
        // Nobody watches a simulated game: no effect plays, and "NEXT MAP" buys at once without its dialog.
        GameFeel.Enabled = false;
        InputRecorder? recorder = null;
        if (settings.RecordPath is { } recordPath)
        {
            recorder = InputRecorder.Attach(host.World, recordPath, settings.Seed, GameScenes.Boot, scratch, Described(settings), out var problem)
                ?? throw new InvalidOperationException(problem);
            // A replay plays with the effects off too (the option is read when its world starts).
            recorder.Recording.Options.Add(new(GameFeel.OPTION, "off"));
            recording(recorder);
        }
        // Nothing is drawn: what only shows is not made (the bills are counted all the same). A recorded run keeps
        // its looks, so that its replay, which shows them, writes the same saves.
        Looks.Shown = settings.ShowLooks || settings.RecordPath is not null;
        // Nobody reads its analytics: they are not written (a recorded run writes them, as its replay does).
        if (settings.RecordPath is null) host.World.SetService<IAnalyticsSink>(new DiscardingAnalyticsSink());
        GameScenes.RegisterAll();
        SceneManager.LoadScene(GameScenes.Boot);
        var view = new GameView();
        if (!host.RunUntil(() => view.Ready, BootSeconds))
            throw new InvalidOperationException("the field did not come up within " + BootSeconds + " s");
        host.Step(2);

        var time = host.World.Time;
        var pointer = new PointerScript(host.Pointer);
        var tracker = new MilestoneTracker(view);
        var rows = new List<TimelineRow>();
        double start = time.time;
        double end = settings.Minutes * 60.0;
        int decisionFrames = Math.Max(1, (int)MathF.Round(SimulationSettings.DecisionSeconds / SimulationSettings.FrameDelta));
        int nextMinute = 0, nextSecond = 0, idleFrames = 0;
        double lastEarned = view.Earned, stillSince = time.unscaledTime, lastGame = 0;
        long frames = 0;
        bool interrupted = false;
        string? stalled = null;

        while (true)
        {
            double now = time.time - start;
            if (now >= nextSecond)
            {
                tracker.Sample(now);
                progress?.Invoke(Math.Min(now, end) / 60.0);
                nextSecond = (int)Math.Floor(now) + 1;
            }
            if (now >= nextMinute * 60.0 - 1e-6)
            {
                var row = Row(view, nextMinute, now, (view.Earned - lastEarned) / (nextMinute == 0 ? 1 : 60));
                lastEarned = view.Earned;
                rows.Add(row);
                onRow?.Invoke(row);
                nextMinute++;
            }
            if (now >= end - 1e-6) break;
            if (cancel.IsCancellationRequested)
            {
                interrupted = true;
                break;
            }
            if (now > lastGame)
            {
                lastGame = now;
                stillSince = time.unscaledTime;
            }
            else if (time.unscaledTime - stillSince > StallSeconds)
            {
                stalled = "game time stood still for " + StallSeconds + " s at " + TimelineCsv.Number(now) + " s";
                break;
            }

            AnswerAd(host, bot);
            if (!pointer.Busy && ++idleFrames >= decisionFrames && !view.AdShowing)
            {
                idleFrames = 0;
                bot.Decide(view, pointer);
                if (pointer.Busy) tracker.GestureStarted();
            }
            bool lifted = pointer.Advance();
            host.Step();
            frames++;
            if (lifted)
            {
                tracker.GestureEnded(pointer.Purpose, time.time - start);
                pointer.Finish();
            }
        }
        // A recording ends with the game told it quits, as a replay ends.
        if (recorder is not null) host.World.SendApplicationQuit();
        clock.Stop();
        return new SimulationResult(settings, rows, tracker.Milestones, Math.Min(time.time - start, end), frames,
            clock.Elapsed, interrupted, stalled);
    }

    /// <summary>
    /// A full-screen ad plays out: a bot that watches ads sees a rewarded one to the end; an interstitial is
    /// sat through by everyone. A bot that takes no ads never starts a rewarded one; if one shows, it skips it.
    /// </summary>
    private static void AnswerAd(HeadlessHost host, IBot bot)
    {
        if (host.World.GetService<IAdMediationService>() is not SimulatedMediationService ads || !ads.IsShowingAd) return;
        if (ads.ShowingKind == AdKind.Rewarded && !bot.WatchesAds) ads.SkipCurrentAd();
        else ads.FinishCurrentAd();
    }

    private static string[] Described(SimulationSettings s) =>
    [
        "--simulate", s.Minutes.ToString(CultureInfo.InvariantCulture), "--bot", s.Bot,
        "--seed", s.Seed.ToString(CultureInfo.InvariantCulture),
    ];

    private static TimelineRow Row(GameView view, int minute, double seconds, double income) => new(
        minute, seconds, view.Coins, income, view.Earned, view.Spent, view.GunsByLevel(), view.DropSpeedLevel,
        view.DropValueLevel, view.CellsUnlocked, view.AreasUnlocked, view.Game.totalRewardedAdsWatched, view.Map);

    private static string ScratchFolder(SimulationSettings settings)
    {
        var dir = Path.Combine(Path.GetTempPath(), "ballistic-sim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (settings.StartFrom is { } from && Directory.Exists(from))
        {
            var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0 };
            foreach (var file in Directory.EnumerateFiles(from, "*", options))
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".tmp", StringComparison.Ordinal) || name.EndsWith(".log", StringComparison.Ordinal)) continue;
                CopyRecord(file, Path.Combine(dir, name), SaveSystem.MaxRecordBytes);
            }
        }
        if (settings.RemoteConfigPath is { } config)
            CopyRecord(config, Path.Combine(dir, LocalRemoteConfigService.DefaultFileName), LocalRemoteConfigService.MaxFileBytes);
        return dir;
    }

    /// <summary>
    /// Copies a regular file of at most <paramref name="maxBytes"/>; anything else (a pipe, a device, a file too
    /// large or not readable) is left out with one warning, as the game would not read it either.
    /// </summary>
    private static void CopyRecord(string from, string to, long maxBytes)
    {
        var bytes = RecordFile.TryRead(from, maxBytes, out var problem);
        if (bytes is null)
        {
            if (problem is not null) Debug.LogWarning("The saved file " + from + " is not copied (" + problem + ")");
            return;
        }
        File.WriteAllBytes(to, bytes);
    }

    /// <summary>The folder's files as a reader of it would see them: the memory store's over the disk's.</summary>
    private static Dictionary<string, byte[]> SavesIn(string folder, MemoryFileStore? memory)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(folder)) files[Path.GetFileName(file)] = File.ReadAllBytes(file);
        if (memory is null) return files;
        var root = Path.GetFullPath(folder);
        foreach (var deleted in memory.Deleted())
            if (Path.GetDirectoryName(deleted) == root) files.Remove(Path.GetFileName(deleted));
        foreach (var (path, bytes) in memory.Files())
            if (Path.GetDirectoryName(path) == root) files[Path.GetFileName(path)] = bytes;
        return files;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
