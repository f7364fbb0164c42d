using System.Diagnostics;

namespace Ballistic.Engine;

/// <summary>
/// Plays a recording's input into a world prepared as the recording was (<see cref="Attach"/>): before each frame
/// it sends the events that came before it, answers the ad network as it was answered, sets the screen, the
/// wall clock, the pointer and the keys, and gives the frame its recorded length. It notes the first frame
/// whose ad deliveries differ from the recorded ones. With <see cref="Speed"/> above 0 it waits so that frames
/// pass at the recorded pace (times the speed); after the last frame it asks the host to quit.
/// </summary>
public sealed class InputPlayer : IFrameTap
{
    private readonly Recording _recording;
    private readonly FrameWallClock _clock;
    private readonly List<ushort> _seen = new();
    private readonly Stopwatch _pace = new();
    private double _due;
    private int _next;
    private bool _quit;

    private InputPlayer(Recording recording, FrameWallClock clock)
    {
        _recording = recording;
        _clock = clock;
    }

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed => _next;

    public bool Done => _next >= _recording.Frames.Count;

    /// <summary>The first frame (counted from 1) whose ad deliveries differ from the recording's, or 0.</summary>
    public int DivergedAtFrame { get; private set; }

    /// <summary>The scene's checksum when the game was told to quit, or null before that.</summary>
    public ulong? SceneChecksum { get; private set; }

    /// <summary>
    /// What the recorded host did after every frame, outside the game's input (the headless command declines
    /// popups): run after each frame, before the next one's input and before the quit.
    /// </summary>
    public Action? BetweenFrames { get; set; }

    /// <summary>0 to play as fast as the host goes; else recorded seconds per real second.</summary>
    public double Speed { get; set; }

    /// <summary>Prepares <paramref name="world"/> (its game not started yet) as the recorded one was and plays into it.</summary>
    public static InputPlayer Attach(World world, Recording recording, string dataFolder)
    {
        var clock = new FrameWallClock(null, recording.StartUnixSeconds);
        var mode = AdServiceBehaviour.Normal;
        foreach (var (k, v) in recording.Options)
            if (k == AdMediation.BehaviourOption && AdMediation.TryParseBehaviour(v, out var m)) mode = m;
        var player = new InputPlayer(recording, clock);
        ReplaySetup.Prepare(world, recording.Seed, clock, mode, dataFolder);
        if (world.GetService<IAdMediationService>() is SimulatedMediationService ads) ads.Delivering += player._seen.Add;
        world.Tap = player;
        return player;
    }

    public void BeforeFrame(World world, ref float unscaledDelta)
    {
        if (Done)
        {
            world.QuitRequested = true;
            return;
        }
        CheckDeliveries();
        if (_next > 0) BetweenFrames?.Invoke();
        var f = _recording.Frames[_next++];
        Send(world, f.happeningsStart, f.happeningsCount);
        world.Screen.width = f.width;
        world.Screen.height = f.height;
        _clock.Set(f.unixSeconds);
        world.Input.SetPointer(f.pointer, f.held, f.wheel, f.secondaryPressed);
        // After the pointer, which hands the frame the keys the host queued (a window shows a replay but gives it no keys).
        world.Input.SetKeysThisFrame(f.keysPressed);
        unscaledDelta = f.delta;
        if (Done) world.QuitRequested = true;
        if (Speed > 0) Wait(f.delta);
    }

    /// <summary>
    /// The game is told it quits: the events that came after the last frame go first (when every frame was
    /// played), then the scene's checksum is taken.
    /// </summary>
    public void ApplicationEvent(World world, RecordedHappening happening)
    {
        if (happening != RecordedHappening.Quitting || _quit) return;
        _quit = true;
        CheckDeliveries();
        if (Done && _recording.Frames.Count > 0)
        {
            BetweenFrames?.Invoke();
            var last = _recording.Frames[^1];
            int from = last.happeningsStart + last.happeningsCount;
            for (int i = from; i < _recording.Happenings.Count; i++) Apply(world, _recording.Happenings[i]);
        }
        SceneChecksum = Engine.SceneChecksum.Of(world);
    }

    private void Send(World world, int start, int count)
    {
        for (int i = start; i < start + count; i++) Apply(world, _recording.Happenings[i]);
    }

    private static void Apply(World world, RecordedHappening h)
    {
        var ads = world.GetService<IAdMediationService>() as SimulatedMediationService;
        switch (h)
        {
            case RecordedHappening.FocusLost: Application.isFocused = false; world.SendApplicationFocus(false); break;
            case RecordedHappening.FocusGained: Application.isFocused = true; world.SendApplicationFocus(true); break;
            case RecordedHappening.Paused: world.SendApplicationPause(true); break;
            case RecordedHappening.Resumed: world.SendApplicationPause(false); break;
            case RecordedHappening.AdFinished: ads?.FinishCurrentAd(); break;
            case RecordedHappening.AdSkipped: ads?.SkipCurrentAd(); break;
            case RecordedHappening.AdFailed: ads?.FailCurrentAd(); break;
            case RecordedHappening.AdClicked: ads?.ClickCurrentAd(); break;
            case RecordedHappening.BannerClicked: ads?.ClickBanner(); break;
        }
    }

    /// <summary>Compares what the ad network delivered in the frame just played with what the recorded game got.</summary>
    private void CheckDeliveries()
    {
        if (_next == 0) return;
        var f = _recording.Frames[_next - 1];
        bool same = _seen.Count == f.deliveriesCount;
        for (int i = 0; same && i < _seen.Count; i++) same = _seen[i] == _recording.Deliveries[f.deliveriesStart + i];
        if (!same && DivergedAtFrame == 0) DivergedAtFrame = _next;
        _seen.Clear();
    }

    private void Wait(float recordedSeconds)
    {
        if (!_pace.IsRunning) _pace.Start();
        _due += recordedSeconds / Speed;
        while (_due - _pace.Elapsed.TotalSeconds > 0.0015) Thread.Sleep(1);
        // Far behind (a slow machine, a stall): go on from now rather than rush to catch up.
        if (_pace.Elapsed.TotalSeconds - _due > 0.25) _due = _pace.Elapsed.TotalSeconds;
    }
}
