using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Runs a world in a Raylib window: a resizable window with the 9:16 game view letterboxed inside it,
/// <see cref="FrameRateCap"/> or else <see cref="Application.targetFrameRate"/> frames a second (0 for as fast
/// as it draws), the real frame time
/// as the frame delta, the mouse as the pointer (the right button's press too), the keys of <see cref="KeyCode"/>,
/// sound through <see cref="RaylibAudioDevice"/>. Minimising the window or moving it to the background sends the
/// focus and pause events and stops the game until it is back (<see cref="BackgroundPause"/>). F11 and Alt+Enter
/// toggle borderless full screen on the current monitor. Closing the window, SIGTERM/SIGINT and
/// <see cref="Application.Quit"/> end the loop; the world then hears OnApplicationQuit and is disposed.
/// Escape does not close the window: it reaches the game as <see cref="KeyCode.Escape"/> (the back button).
/// The host paces frames itself and polls the window's events about every millisecond while it waits, so
/// a click shorter than a frame is still seen.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string Title = "Ballistic";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int FontBaseSize = 64;

    private readonly RaylibAudioDevice? _audio;
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly List<PosixSignalRegistration> _signals = new();
    private volatile bool _closeRequested;
    private readonly BackgroundPause _background = new();
    private readonly KeyboardFeed _keys = new();
    private bool _secondaryPressed;
    private WindowPlacement _windowed;
    private readonly PointerButtonQueue _button = new();
    private readonly X11RawButtons? _rawButtons;
    private float _wheel;
    private bool _shutDown;
    private IWindowOverlay? _overlay;
    private bool _overlayHolds;
    private bool _wasDown;
    private bool _delayedDown;
    private bool _toggleOverlay;
    private bool _closeOverlay;
    private bool _overlayDown;
    private float _overlayWheel;
    private readonly int[] _typed = new int[64];
    private int _typedCount;

    /// <summary>Opens the window; throws <see cref="WindowUnavailableException"/> when none can open (no display).</summary>
    /// <param name="msaa">4x multisampling on or off; null lets <see cref="MsaaChoice"/> decide from the renderer.</param>
    /// <param name="prepare">
    /// Builds the game in the new world on a worker thread while the window opens (the world has its screen size and
    /// sound device by then, and is used by nothing else until the window is open); its answer is what
    /// <see cref="Prepared"/> returns. When it answers true, the worker also runs the world's first frame (with the
    /// first frame's delta and no input, as the window would), and the first frame of <see cref="Run"/> only draws it.
    /// </param>
    /// <param name="first">
    /// Runs first on that worker, before the world's sound device opens: what has to come before anything is logged
    /// (the launcher's data folder and log file, say) but need not hold up the window. The host logs nothing before it
    /// has run. It runs once even when no window opens (on the calling thread when there is no display at all). When it
    /// answers false (or throws, which <see cref="Prepared"/> then throws), the start goes no further: no sound device,
    /// no <paramref name="prepare"/>, no line logged, and a window opened hidden is never shown.
    /// </param>
    public RaylibHost(int width = DefaultWidth, int height = DefaultHeight, bool audio = true, string title = Title, bool? msaa = null,
        Func<World, bool>? prepare = null, Func<bool>? first = null)
    {
        var early = Interlocked.Exchange(ref s_early, null) ?? EarlyStart.Begin();
        var display = early.Display(out var whyNot, out var buttons);
        if (display == 0)
        {
            first?.Invoke();
            throw new WindowUnavailableException(whyNot);
        }
        // Opening the window is most of a start (the window system and the GL driver's set-up): what needs no window is
        // done meanwhile on a worker, which opens the sound device and builds the world and the game.
        var startUp = new TaskCompletionSource<StartedUp>(TaskCreationOptions.RunContinuationsAsynchronously);
        new Thread(() =>
        {
            try { startUp.SetResult(StartUp(width, height, audio, first, prepare, early)); }
            catch (Exception e) { startUp.SetException(e); }
        }) { IsBackground = true, Name = "Game start" }.Start();
        var said = new List<string>();
        try
        {
            // Without --msaa the window opens hidden and without multisampling, to learn the renderer: software
            // rendering keeps it, a graphics card gets a new one with multisampling. (raylib keeps the flags of a window
            // it closed, so the new one opens hidden as well.) It is shown once the worker has built the game. The title
            // is the real one from the start: the window system takes the window's class (the desktop file's
            // StartupWMClass) from it.
            bool probe = msaa is null;
            OpenWindow(width, height, title, msaa ?? false, hidden: probe, said);
            Msaa = MsaaChoice.Decide(msaa, RaylibLog.Renderer);
            if (probe && Msaa.On)
            {
                RL.CloseWindow();
                OpenWindow(width, height, title, true, hidden: true, said);
            }
        }
        catch
        {
            if (buttons is not null) buttons.Dispose();
            else X11Display.Close(display);
            Abandon(startUp.Task, early);
            throw;
        }
        // The worker's failures are the game's: they are thrown from Prepared, with the window open as before.
        StartedUp started;
        try
        {
            started = startUp.Task.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            started = new StartedUp(null, null, new World(), null, false) { Failure = ExceptionDispatchInfo.Capture(e) };
        }
        // A start that goes no further never shows its window (and, refused by the first step, says nothing); the
        // window's lines are logged once that step is done, so they reach the log it opens.
        if (started.Prepared && msaa is null) RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (!started.Refused)
        {
            foreach (var line in said) Debug.LogWarning("raylib: " + line);
            Debug.Log(Msaa.Reason);
        }
        World = started.World;
        World.MakeCurrent();
        _audio = started.Audio;
        _prepared = started.Prepared;
        _updatedAhead = started.UpdatedAhead;
        _prepareFailure = started.Failure;

        // Without the raw button events the connection has done its part (it was held while the window opened).
        _rawButtons = buttons;
        if (buttons is null) X11Display.Close(display);
        RL.SetWindowMinSize(Letterbox.MinWindowWidth, Letterbox.MinWindowHeight);
        // Escape belongs to the game (it closes popups and opens the settings); only the close button quits.
        RL.SetExitKey(KeyboardKey.Null);
        // Pacing is done here, between event polls (see WaitForNextFrame).
        RL.SetTargetFPS(0);

        (_font, _ownsFont) = LoadFont(started.FontPath, started.Font);
        // A font atlas has a 3x3 white block in its bottom-right corner (raylib puts it there, FontAtlas keeps it when
        // it crops): shapes drawn with its middle pixel share the text's texture, so a field of balls with their values
        // is not one draw call each.
        if (_ownsFont)
            RL.SetShapesTexture(_font.Texture, new Rectangle(_font.Texture.Width - 2, _font.Texture.Height - 2, 1, 1));
        // A multisampled window would not match a texture copied from it: the cache is for the plain window.
        Renderer = new RaylibRenderer(_font, !_ownsFont) { CachesStatic = !Msaa.On };
        ApplyLayout();

        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    ctx.Cancel = true;
                    RequestClose();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static EarlyStart? s_early;

    /// <summary>
    /// Begins the part of a window's start that needs nothing of the game (the display connection, the font, the
    /// sound output's kind) on a thread of its own; the next host made takes it. For a launcher that knows a window is
    /// about to open and has other work first; a host made without it begins that part itself.
    /// </summary>
    public static void BeginStart() => Interlocked.Exchange(ref s_early, EarlyStart.Begin())?.Abandon();

    /// <summary>Lets go of a start begun by <see cref="BeginStart"/> that no host took (the launcher went no further).</summary>
    public static void AbandonStart() => Interlocked.Exchange(ref s_early, null)?.Abandon();

    /// <summary>What the start-up worker made.</summary>
    private sealed record StartedUp(string? FontPath, FontAtlas? Font, World World, RaylibAudioDevice? Audio, bool Prepared)
    {
        public ExceptionDispatchInfo? Failure { get; init; }

        /// <summary>The first step answered false (or threw): nothing more was made.</summary>
        public bool Refused { get; init; }

        /// <summary>The world's first frame ran on the worker.</summary>
        public bool UpdatedAhead { get; init; }
    }

    /// <summary>The start-up worker: everything of a start that needs no window.</summary>
    private static StartedUp StartUp(int width, int height, bool audio, Func<bool>? first, Func<World, bool>? prepare, EarlyStart early)
    {
        ExceptionDispatchInfo? failure = null;
        bool goesOn;
        try
        {
            goesOn = first?.Invoke() ?? true;
        }
        catch (Exception e)
        {
            goesOn = false;
            failure = ExceptionDispatchInfo.Capture(e);
        }
        var world = new World();
        if (!goesOn)
        {
            var (path, font) = early.Font();
            return new StartedUp(path, font, world, null, false) { Failure = failure, Refused = true };
        }
        RaylibAudioDevice? device = null;
        if (audio)
        {
            device = RaylibAudioDevice.Open(early.SoundIsNull());
            world.SetService<IAudioDevice>(device);
        }
        // The size asked for; the window's own is set before the first frame.
        var layout = Letterbox.Fit(width, height);
        world.Screen.width = layout.width;
        world.Screen.height = layout.height;
        bool prepared = true;
        try
        {
            if (prepare is not null) prepared = prepare(world);
        }
        catch (Exception e)
        {
            prepared = false;
            failure = ExceptionDispatchInfo.Capture(e);
        }
        bool ahead = prepare is not null && prepared;
        if (ahead) RunFrame(world, FirstDelta);
        var (fontPath, atlas) = early.Font();
        return new StartedUp(fontPath, atlas, world, device, prepared) { Failure = failure, UpdatedAhead = ahead };
    }

    /// <summary>No window opened: the worker is waited for and what it made is let go (the game never ran a frame).</summary>
    private static void Abandon(Task<StartedUp> startUp, EarlyStart early)
    {
        try
        {
            var started = startUp.GetAwaiter().GetResult();
            started.World.Dispose();
            started.Audio?.Dispose();
            early.Abandon();
        }
        catch (Exception e)
        {
            Debug.LogWarning("The start without a window failed as well: " + e.Message);
        }
    }

    private readonly bool _prepared;
    private bool _updatedAhead;
    private readonly ExceptionDispatchInfo? _prepareFailure;

    /// <summary>The delta of a run's first frame (there is no frame before it to time).</summary>
    private const float FirstDelta = 1f / 60f;

    /// <summary>A failure that escapes the world is logged and the window goes on: it keeps drawing and closing.</summary>
    private static void RunFrame(World world, float delta)
    {
        try { world.RunFrame(delta); }
        catch (Exception e) { Debug.LogError("Frame failed: " + e); }
    }

    /// <summary>
    /// The answer of the constructor's prepare step (true without one). What that step threw is thrown here, so
    /// the caller meets it where it would have met a failure of its own building after the window opened.
    /// </summary>
    public bool Prepared()
    {
        _prepareFailure?.Throw();
        return _prepared;
    }

    public World World { get; }

    public RaylibRenderer Renderer { get; }

    public RenderSystem RenderPass { get; } = new();

    /// <summary>Where the game view sits in the window this frame.</summary>
    public Letterbox Layout { get; private set; }

    public int FramesRun { get; private set; }

    /// <summary>Whether the window draws with multisampling, and why.</summary>
    public MsaaChoice Msaa { get; }

    /// <summary>--no-pause-in-background: keep playing while the window is minimised or in the background.</summary>
    public bool KeepPlayingInBackground
    {
        get => _background.KeepPlaying;
        set => _background.KeepPlaying = value;
    }

    /// <summary>True while the game stands still because the window is in the background.</summary>
    public bool PausedInBackground => _background.Paused;

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Saved into the preferences when the loop ends (off for screenshot runs).</summary>
    public bool RemembersPlacement { get; set; }

    /// <summary>The monitors there are now.</summary>
    public static IReadOnlyList<MonitorArea> Monitors()
    {
        int count = RL.GetMonitorCount();
        var list = new List<MonitorArea>(count);
        for (int i = 0; i < count; i++)
        {
            var at = RL.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        return list;
    }

    /// <summary>The window as a normal window (the one full screen returns to) and whether it is full screen.</summary>
    public WindowPlacement Placement => _windowed with { Fullscreen = IsFullscreen };

    /// <summary>Puts the window where an earlier run left it, clamped to the monitors there are now.</summary>
    public void Restore(WindowPlacement saved)
    {
        var fit = saved.Clamp(Monitors(), Letterbox.MinWindowWidth, Letterbox.MinWindowHeight);
        RL.SetWindowSize(fit.Width, fit.Height);
        RL.SetWindowPosition(fit.X, fit.Y);
        _windowed = fit with { Fullscreen = false };
        if (fit.Fullscreen && !IsFullscreen) ToggleFullscreen();
        ApplyLayout();
    }

    /// <summary>Borderless full screen on the monitor the window is on, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) NoteWindowed();
        RL.ToggleBorderlessWindowed();
        Debug.Log(IsFullscreen ? "Full screen." : "Back to a window.");
    }

    /// <summary>Notes the window's place and size (an X round trip: only before full screen and at the end, not per frame).</summary>
    private void NoteWindowed()
    {
        if (IsFullscreen || RL.IsWindowMinimized()) return;
        var at = RL.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>The window icon in several sizes (the window manager picks one); the images may be unloaded afterwards.</summary>
    public static unsafe void SetIcon(ReadOnlySpan<Raylib_cs.Image> images)
    {
        if (images.IsEmpty) return;
        fixed (Raylib_cs.Image* first = images) RL.SetWindowIcons(first, images.Length);
    }

    public bool IsAudible => _audio?.IsAudible ?? false;

    /// <summary>Makes the overlay (the tuning panel) the first time it opens; without one, F1 does nothing.</summary>
    public Func<IWindowOverlay>? OverlayFactory { get; set; }

    /// <summary>The overlay shows (F1 opens and closes it).</summary>
    public bool OverlayOpen { get; set; }

    /// <summary>Ends the loop after the current frame (safe from any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window closes or the game quits, or <paramref name="maxFrames"/> frames when it
    /// is above 0; with <paramref name="screenshotPath"/>, the last frame is saved there as a PNG (also the frame a
    /// close request ends the run on).
    /// Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(int maxFrames = 0, string? screenshotPath = null)
    {
        bool ok = true;
        var clock = Stopwatch.StartNew();
        var cpuAtStart = Environment.CpuUsage.TotalTime;
        FrameTimes = new FrameTimes(maxFrames > 0 ? maxFrames : 1);
        WorkTimes = new FrameTimes(maxFrames > 0 ? maxFrames : 1);
        double last = -1;
        double deadline = 0;
        try
        {
            // A screenshot run that is closed early (the window closed, SIGTERM) draws one more frame and saves it.
            while (!_closeRequested || screenshotPath is not null)
            {
                double now = clock.Elapsed.TotalSeconds;
                if (last >= 0) FrameTimes.Add(now - last);
                float delta = last < 0 ? FirstDelta : (float)(now - last);
                last = now;

                ApplyLayout();
                if (FeedsInput) PollFocus();
                if (_toggleOverlay)
                {
                    _toggleOverlay = false;
                    OverlayOpen = !OverlayOpen && OverlayFactory is not null;
                }
                if (_closeOverlay)
                {
                    _closeOverlay = false;
                    OverlayOpen = false;
                }
                if (_background.Paused && !_closeRequested)
                {
                    WaitInBackground();
                    // The time away is not play time (nor a frame time): the next frame is an ordinary one.
                    last = -1;
                    deadline = clock.Elapsed.TotalSeconds;
                    continue;
                }
                // The first frame's update may have run while the window opened: this frame draws it, and input
                // waits for the next.
                if (_updatedAhead) _updatedAhead = false;
                else
                {
                    if (FeedsInput) FeedPointer();
                    RunFrame(World, delta);
                }

                FramesRun++;
                bool lastFrame = (maxFrames > 0 && FramesRun >= maxFrames) || _closeRequested;
                RL.BeginDrawing();
                try
                {
                    RenderPass.Render(World, Renderer);
                    DrawOverlay(delta);
                    if (lastFrame && screenshotPath is not null) ok = SaveScreenshot(screenshotPath);
                }
                catch (Exception e)
                {
                    Debug.LogError("Drawing failed: " + e);
                    Renderer.EndFrame();
                    if (lastFrame && screenshotPath is not null) ok = false;
                }
                finally
                {
                    RL.EndDrawing(); // also polls the window's events once
                }
                NotePoll();
                if (FramesRun == 1) Debug.Log(ProcessClock.FirstFrameLine());
                WorkTimes.Add(clock.Elapsed.TotalSeconds - now);

                if (World.QuitRequested || lastFrame) break;
                deadline = WaitForNextFrame(clock, deadline);
            }
        }
        finally
        {
            CpuSeconds = (Environment.CpuUsage.TotalTime - cpuAtStart).TotalSeconds;
            CpuCores = CpuSeconds / Math.Max(clock.Elapsed.TotalSeconds, 1e-3);
            Shutdown();
        }
        return ok;
    }

    /// <summary>Processor time of the whole process (every thread) over the last <see cref="Run"/>, in cores.</summary>
    public double CpuCores { get; private set; }

    /// <summary>Processor seconds of the whole process over the last <see cref="Run"/>.</summary>
    public double CpuSeconds { get; private set; }

    /// <summary>
    /// False while something else feeds the world its input (a replay): the window's pointer and focus are then
    /// not passed on. Drawing, pacing and closing stay the window's.
    /// </summary>
    public bool FeedsInput { get; set; } = true;

    /// <summary>Frames a second chosen by the player (--fps; 0 for uncapped): it wins over what the game sets.</summary>
    public int? FrameRateCap { get; set; }

    /// <summary>Intervals between frame starts in the last <see cref="Run"/> with a frame limit (seconds).</summary>
    public FrameTimes FrameTimes { get; private set; } = new(1);

    /// <summary>Time each frame of that run spent updating, drawing and presenting, without the wait for the next frame.</summary>
    public FrameTimes WorkTimes { get; private set; } = new(1);

    /// <summary>
    /// Sleeps until the next frame is due, polling the window's events about every millisecond. Returns the
    /// next deadline: one frame period after the last, or from now when the game has fallen a frame behind.
    /// </summary>
    private double WaitForNextFrame(Stopwatch clock, double deadline)
    {
        int fps = FrameRateCap ?? (Application.targetFrameRate < 0 ? 60 : Application.targetFrameRate);
        double now = clock.Elapsed.TotalSeconds;
        if (fps == 0) return now;
        double period = 1.0 / fps;
        deadline += period;
        if (deadline < now - period) deadline = now;
        while (!_closeRequested)
        {
            double remaining = deadline - clock.Elapsed.TotalSeconds;
            if (remaining <= 0) break;
            Thread.Sleep(remaining > 0.0015 ? 1 : 0);
            RL.PollInputEvents();
            NotePoll();
        }
        return deadline;
    }

    /// <summary>
    /// One pause of a tenth of a second while the game stands still in the background: the window is drawn once
    /// (unless minimised), so it is not left blank when uncovered, and the events are polled.
    /// </summary>
    private void WaitInBackground()
    {
        if (!RL.IsWindowMinimized())
        {
            RL.BeginDrawing();
            try { RenderPass.Render(World, Renderer); }
            catch (Exception e)
            {
                Debug.LogError("Drawing failed: " + e);
                Renderer.EndFrame();
            }
            finally { RL.EndDrawing(); }
            NotePoll();
        }
        for (int i = 0; i < 10 && !_closeRequested; i++)
        {
            Thread.Sleep(10);
            RL.PollInputEvents();
            NotePoll();
            if (RL.IsWindowFocused() && !RL.IsWindowMinimized()) break;
        }
    }

    /// <summary>Takes what the last event poll saw; raylib keeps a button edge, the wheel and a close request for one poll only.</summary>
    private void NotePoll()
    {
        if (RL.IsMouseButtonPressed(MouseButton.Right)) _secondaryPressed = true;
        if (_rawButtons is not null) _rawButtons.Drain(_button, RL.IsCursorOnScreen());
        else _button.Poll(RL.IsMouseButtonPressed(MouseButton.Left), RL.IsMouseButtonReleased(MouseButton.Left));
        _wheel += RL.GetMouseWheelMove();
        if (OverlayFactory is not null)
        {
            if (RL.IsKeyPressed(KeyboardKey.F1)) _toggleOverlay = true;
            if (OverlayOpen)
                for (int c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
                    if (_typedCount < _typed.Length) _typed[_typedCount++] = c;
        }
        // The queue of pressed keys holds a press even when its release came in the same poll. A quick Alt+Enter
        // can press and release both keys within one poll: an Alt earlier in the queue counts too.
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        for (int key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
        {
            var code = _keys.Take(key, ref alt);
            if (code == KeyCode.None) continue;
            if (OverlayOpen)
            {
                // The panel is on top: Escape closes it (unless one of its text fields has the keyboard), and no
                // key reaches the game under it.
                if (key == (int)KeyboardKey.Escape && _overlay is not { WantsKeyboard: true }) _closeOverlay = true;
                continue;
            }
            World.Input.QueueKeyPress(code);
        }
        if (RL.WindowShouldClose()) _closeRequested = true;
    }

    /// <summary>Writes what the window shows now (call between drawing and the end of the frame).</summary>
    public static bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = RL.LoadImageFromScreen();
        try
        {
            bool ok = RL.ExportImage(image, full);
            if (!ok) Debug.LogError($"Could not write the screenshot to {full}.");
            return ok;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    private void ApplyLayout()
    {
        Layout = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        World.Screen.width = Layout.width;
        World.Screen.height = Layout.height;
        Renderer.Offset = new Vector2(Layout.offsetX, Layout.offsetY);
    }

    private void PollFocus()
    {
        if (!_background.Update(RL.IsWindowFocused(), RL.IsWindowMinimized())) return;
        bool away = _background.Away;
        Application.isFocused = !away;
        if (away)
        {
            Debug.Log(_background.KeepPlaying ? "The window went to the background: the game plays on (--no-pause-in-background)."
                : "The window went to the background: the game pauses.");
            World.SendApplicationFocus(false);
            if (!_background.KeepPlaying) World.SendApplicationPause(true);
        }
        else
        {
            Debug.Log("The window is back.");
            if (!_background.KeepPlaying) World.SendApplicationPause(false);
            World.SendApplicationFocus(true);
        }
    }

    private void FeedPointer()
    {
        var screen = Layout.WindowToScreen(RL.GetMousePosition());
        bool down = _button.Next(_rawButtons?.Held ?? RL.IsMouseButtonDown(MouseButton.Left));
        // While the overlay shows, the button reaches everyone a frame after the pointer's position: a press that
        // lands with a jump of the pointer is judged by what lies under its new place. A press that starts on the
        // overlay belongs to it until it is released.
        if (OverlayOpen && _overlay is not null)
        {
            (down, _delayedDown) = (_delayedDown, down);
            if (down && !_wasDown) _overlayHolds = _overlay.WantsPointer;
            if (!down) _overlayHolds = false;
        }
        else
        {
            _overlayHolds = false;
            _delayedDown = down;
        }
        _wasDown = down;
        _overlayDown = down;
        _overlayWheel = _wheel;
        bool overlayPointer = _overlayHolds || (OverlayOpen && _overlay is { WantsPointer: true });
        World.Input.SetPointer(screen, down && !_overlayHolds, overlayPointer ? 0 : _wheel, _secondaryPressed && !overlayPointer);
        _wheel = 0;
        _secondaryPressed = false;
        if (_keys.TakeFullscreenToggle()) ToggleFullscreen();
    }

    /// <summary>Draws the overlay over the game (made on its first opening); a failing overlay is logged and closed.</summary>
    private void DrawOverlay(float delta)
    {
        if (!OverlayOpen)
        {
            _typedCount = 0;
            return;
        }
        try
        {
            _overlay ??= OverlayFactory?.Invoke();
            _overlay?.Frame(delta, RL.GetMousePosition(), _overlayDown, _overlayWheel, _typed.AsSpan(0, _typedCount),
                RL.GetScreenWidth(), RL.GetScreenHeight());
        }
        catch (Exception e)
        {
            Debug.LogError("The tuning panel failed and is closed: " + e.Message);
            OverlayOpen = false;
            OverlayFactory = null;
        }
        _typedCount = 0;
    }

    /// <summary>Opens the window; what raylib said while it opened a window that did open is added to <paramref name="said"/>.</summary>
    private static void OpenWindow(int width, int height, string title, bool msaa, bool hidden, List<string> said)
    {
        RaylibLog.Install();
        RaylibLog.BeginCapture();
        IReadOnlyList<string> lines;
        try
        {
            var flags = ConfigFlags.ResizableWindow;
            if (msaa) flags |= ConfigFlags.Msaa4xHint;
            if (hidden) flags |= ConfigFlags.HiddenWindow;
            RL.SetConfigFlags(flags);
            RL.InitWindow(width, height, title);
        }
        finally
        {
            lines = RaylibLog.EndCapture();
        }
        if (RL.IsWindowReady())
        {
            said.AddRange(lines);
            return;
        }
        // GLFW's own description of the failure is the useful part ("X11: The DISPLAY environment variable is missing").
        var reason = lines.Select(l => l.Split("Description: ", 2)).Where(p => p.Length == 2).Select(p => p[1].Trim()).FirstOrDefault()
            ?? lines.FirstOrDefault() ?? "the window system did not start";
        throw new WindowUnavailableException(reason);
    }

    /// <summary>The font rasterised by the start-up worker, as a texture now; raylib's built-in font without one.</summary>
    private static (Font font, bool owned) LoadFont(string? path, FontAtlas? atlas)
    {
        if (path is not null)
        {
            if (atlas?.Upload() is { } font)
            {
                RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
            Debug.LogWarning($"Could not load the font {path}; using the built-in font.");
        }
        else Debug.LogWarning("No TrueType font found through fontconfig; using the built-in font.");
        return (RL.GetFontDefault(), false);
    }

    /// <summary>
    /// The characters the font atlas holds: printable ASCII, Latin-1 (accents, currency signs) and common
    /// typographic marks. Anything else draws as the font's '?'.
    /// </summary>
    internal static int[] Glyphs()
    {
        int[] extra = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC];
        var list = new List<int>(95 + 96 + extra.Length);
        for (int c = 0x20; c <= 0x7E; c++) list.Add(c);
        for (int c = 0xA0; c <= 0xFF; c++) list.Add(c);
        list.AddRange(extra);
        return list.ToArray();
    }

    private void Shutdown()
    {
        if (_shutDown) return;
        _shutDown = true;
        if (RemembersPlacement)
        {
            // Full screen keeps the window it was entered from; a window never seen (minimised throughout) is not saved.
            NoteWindowed();
            if (_windowed.Width > 0 && _windowed.Height > 0) Placement.Save();
        }
        World.SendApplicationQuit();
        World.Dispose();
        _overlay?.Dispose();
        _overlay = null;
        Renderer.Release();
        if (_ownsFont) RL.UnloadFont(_font);
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        // Before the window, so the window's connection stays the display's last client as it always was.
        _rawButtons?.Dispose();
        RL.CloseWindow();
    }

    public void Dispose() => Shutdown();
}
