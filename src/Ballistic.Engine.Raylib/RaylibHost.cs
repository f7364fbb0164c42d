using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Runs a world in a Raylib window: a resizable window with the 9:16 game view letterboxed inside it,
/// 60 frames a second, the real frame time as the frame delta, the mouse as the pointer, focus and
/// minimise reported as focus and pause, sound through <see cref="RaylibAudioDevice"/>. Closing the window,
/// Escape, SIGTERM/SIGINT and <see cref="Application.Quit"/> end the loop; the world then hears
/// OnApplicationQuit and is disposed.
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
    private bool _hadFocus;
    private bool _away;
    private bool _pendingRelease;
    private bool _shutDown;

    public RaylibHost(int width = DefaultWidth, int height = DefaultHeight, bool audio = true, string title = Title)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        RL.InitWindow(width, height, title);
        RL.SetWindowMinSize(90, 160);
        RL.SetTargetFPS(Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

        (_font, _ownsFont) = LoadFont();
        Renderer = new RaylibRenderer(_font, !_ownsFont);

        World = new World();
        if (audio)
        {
            _audio = RaylibAudioDevice.Open();
            World.SetService<IAudioDevice>(_audio);
        }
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

    public World World { get; }

    public RaylibRenderer Renderer { get; }

    public RenderSystem RenderPass { get; } = new();

    /// <summary>Where the game view sits in the window this frame.</summary>
    public Letterbox Layout { get; private set; }

    public int FramesRun { get; private set; }

    public bool IsAudible => _audio?.IsAudible ?? false;

    /// <summary>Ends the loop after the current frame (safe from any thread).</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>
    /// Runs frames until the window closes or the game quits, or <paramref name="maxFrames"/> frames when it
    /// is above 0; with <paramref name="screenshotPath"/>, the last frame is saved there as a PNG.
    /// Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(int maxFrames = 0, string? screenshotPath = null)
    {
        bool ok = true;
        var clock = Stopwatch.StartNew();
        double last = -1;
        try
        {
            while (!_closeRequested && !RL.WindowShouldClose())
            {
                ApplyLayout();
                PollFocus();
                PollPointer();

                double now = clock.Elapsed.TotalSeconds;
                float delta = last < 0 ? 1f / 60f : (float)(now - last);
                last = now;
                // A failure that escapes the world is logged and the window goes on: it keeps drawing and closing.
                try { World.RunFrame(delta); }
                catch (Exception e) { Debug.LogError("Frame failed: " + e); }

                FramesRun++;
                bool lastFrame = maxFrames > 0 && FramesRun >= maxFrames;
                RL.BeginDrawing();
                try
                {
                    RenderPass.Render(World, Renderer);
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
                    RL.EndDrawing();
                }

                if (World.QuitRequested || lastFrame) break;
            }
        }
        finally
        {
            Shutdown();
        }
        return ok;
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
        bool focused = RL.IsWindowFocused();
        if (focused) _hadFocus = true;
        // Without a window manager a window may never get focus; only a focus it had can be lost.
        bool away = RL.IsWindowMinimized() || (_hadFocus && !focused);
        if (away == _away) return;
        _away = away;
        Application.isFocused = !away;
        if (away)
        {
            World.SendApplicationFocus(false);
            World.SendApplicationPause(true);
        }
        else
        {
            World.SendApplicationPause(false);
            World.SendApplicationFocus(true);
        }
    }

    private void PollPointer()
    {
        var screen = Layout.WindowToScreen(RL.GetMousePosition());
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        if (_pendingRelease)
        {
            // A press and release within one frame: the press was fed last frame, the release now.
            _pendingRelease = false;
            down = false;
        }
        else if (!down && RL.IsMouseButtonPressed(MouseButton.Left))
        {
            down = true;
            _pendingRelease = true;
        }
        World.Input.SetPointer(screen, down, RL.GetMouseWheelMove());
    }

    private static (Font font, bool owned) LoadFont()
    {
        var path = FontLocator.Find();
        if (path is not null)
        {
            var glyphs = Glyphs();
            var font = RL.LoadFontEx(path, FontBaseSize, glyphs, glyphs.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != RL.GetFontDefault().Texture.Id)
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
        World.SendApplicationQuit();
        World.Dispose();
        if (_ownsFont) RL.UnloadFont(_font);
        foreach (var s in _signals) s.Dispose();
        _signals.Clear();
        RL.CloseWindow();
    }

    public void Dispose() => Shutdown();
}
