namespace Ballistic.Engine;

/// <summary>
/// Writes down a world's run as a <see cref="Recording"/>. <see cref="Attach"/> before the game starts: it gives
/// the world a seeded random source, a wall clock read once per frame, the ad network and an analytics writer
/// on the main thread, and copies the data folder. Then every frame's input, every focus and pause event and
/// every answer the ad network got from outside the frame are noted; when the game quits the scene's checksum
/// is taken; <see cref="Finish"/>, after the world is disposed, notes the save files and writes the file.
/// </summary>
public sealed class InputRecorder : IFrameTap
{
    private readonly FrameWallClock _clock;
    private readonly string _dataFolder;
    private readonly string _path;
    private int _open = -1;
    private int _happeningsAt;
    private bool _quit;

    private InputRecorder(Recording recording, FrameWallClock clock, string dataFolder, string path)
    {
        Recording = recording;
        _clock = clock;
        _dataFolder = dataFolder;
        _path = path;
    }

    public Recording Recording { get; }

    /// <summary>
    /// Starts recording <paramref name="world"/> (its game not started yet) into <paramref name="path"/>; null
    /// with one line in <paramref name="problem"/> when the data folder cannot be recorded.
    /// </summary>
    public static InputRecorder? Attach(World world, string path, int seed, string startScene, string dataFolder,
        IEnumerable<string> commandLine, out string problem)
    {
        var clock = new FrameWallClock(world.Clock, world.Clock.UnixSeconds);
        var recording = new Recording { Seed = seed, StartUnixSeconds = clock.UnixSeconds, StartScene = startScene };
        recording.CommandLine.AddRange(commandLine);
        // The ad network's key is never kept: the game plays the same with any key (a malformed one gives the default).
        foreach (var (k, v) in LaunchOptions.All)
            if (!ReplaySetup.IsLocalOption(k) && k != "ad-app-key") recording.Options.Add(new(k, v));
        var mode = AdMediation.ResolveBehaviour();
        recording.Options.RemoveAll(o => o.Key is AdMediation.BehaviourOption or AdMediation.BehaviourOptionAlias);
        recording.Options.Add(new(AdMediation.BehaviourOption, mode.ToString()));
        recording.Options.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        if (LaunchOptions.RemoteConfigPath is { } rc)
        {
            var bytes = RecordFile.TryRead(rc, RecordingFile.MaxRemoteConfigBytes, out _);
            recording.RemoteConfig = bytes is null ? "" : System.Text.Encoding.UTF8.GetString(bytes);
        }
        if (DataFolderFiles.Copy(dataFolder, recording, path) is { } why)
        {
            problem = why;
            return null;
        }
        problem = "";
        var recorder = new InputRecorder(recording, clock, dataFolder, path);
        ReplaySetup.Prepare(world, seed, clock, mode, dataFolder);
        if (world.GetService<IAdMediationService>() is SimulatedMediationService ads)
        {
            ads.AnsweredFromOutside += recorder.OnAdAnswer;
            ads.Delivering += recorder.OnDelivery;
        }
        world.Tap = recorder;
        return recorder;
    }

    public void BeforeFrame(World world, ref float unscaledDelta)
    {
        CloseFrame();
        _clock.Latch();
        var input = world.Input;
        var r = Recording;
        r.Frames.Add(new RecordedFrame
        {
            delta = float.IsFinite(unscaledDelta) && unscaledDelta > 0 ? Math.Min(unscaledDelta, RecordingFile.MaxFrameSeconds) : 0,
            pointer = input.position,
            held = input.held,
            secondaryPressed = input.secondaryPressedThisFrame,
            wheel = float.IsFinite(input.wheel) ? input.wheel : 0,
            keysPressed = input.KeysThisFrame,
            width = Math.Clamp(world.Screen.width, 1, RecordingFile.MaxScreenSide),
            height = Math.Clamp(world.Screen.height, 1, RecordingFile.MaxScreenSide),
            unixSeconds = _clock.UnixSeconds,
            happeningsStart = _happeningsAt,
            happeningsCount = r.Happenings.Count - _happeningsAt,
            deliveriesStart = r.Deliveries.Count,
        });
        _happeningsAt = r.Happenings.Count;
        _open = r.Frames.Count - 1;
        unscaledDelta = r.Frames[_open].delta;
    }

    public void ApplicationEvent(World world, RecordedHappening happening)
    {
        if (happening == RecordedHappening.Quitting)
        {
            if (_quit) return;
            _quit = true;
            CloseFrame();
            Recording.SceneChecksum = SceneChecksum.Of(world);
            return;
        }
        if (!_quit) Recording.Happenings.Add(happening);
    }

    private void OnAdAnswer(RecordedHappening answer)
    {
        if (!_quit) Recording.Happenings.Add(answer);
    }

    private void OnDelivery(ushort delivery)
    {
        if (!_quit && _open >= 0) Recording.Deliveries.Add(delivery);
    }

    private void CloseFrame()
    {
        if (_open < 0) return;
        var frames = Recording.Frames;
        var f = frames[_open];
        f.deliveriesCount = Recording.Deliveries.Count - f.deliveriesStart;
        frames[_open] = f;
    }

    /// <summary>
    /// Call once the world is disposed: notes the save files as the run left them and writes the recording.
    /// Events between the last frame and the quit stay at the end: a replay sends them before it quits.
    /// Returns false when the file could not be written.
    /// </summary>
    public bool Finish()
    {
        CloseFrame();
        var r = Recording;
        r.SaveFiles.Clear();
        r.SaveFiles.AddRange(DataFolderFiles.Outcome(_dataFolder, _path));
        return RecordingFile.Write(_path, r);
    }
}
