using System.Runtime.ExceptionServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// What a window's start needs that depends on nothing of the game: the connection to the X display, the font
/// (fontconfig's answer and the glyphs) and whether the sound output is ALSA's null device. It is gathered on a
/// thread of its own, begun by <see cref="RaylibHost.BeginStart"/> as soon as a launcher knows a window will open
/// (or by the host itself), so the main thread only waits where it needs an answer.
/// </summary>
internal sealed class EarlyStart
{
    private readonly ManualResetEventSlim _connected = new();
    private readonly ManualResetEventSlim _sound = new();
    private readonly ManualResetEventSlim _done = new();
    private nint _display;
    private X11RawButtons? _buttons;
    private string _whyNot = "";
    private bool _soundIsNull;
    private string? _fontPath;
    private FontAtlas? _font;
    private ExceptionDispatchInfo? _failure;
    private bool _displayTaken;

    private EarlyStart()
    {
    }

    public static EarlyStart Begin()
    {
        var early = new EarlyStart();
        new Thread(early.Gather) { IsBackground = true, Name = "Window start" }.Start();
        return early;
    }

    private void Gather()
    {
        try
        {
            _display = X11Display.Connect(out _whyNot);
            // Before the window's start, which asks the same X extension on a connection of its own.
            if (_display != 0) _buttons = X11RawButtons.Attach(_display, closeOnFailure: false);
            _connected.Set();
            if (_display == 0) return;
            AlsaErrors.Silence();
            _soundIsNull = AlsaOutput.DefaultIsNull();
            _sound.Set();
            _fontPath = FontLocator.Find();
            // raylib's own lines go where the window's go (it would print its information lines otherwise).
            RaylibLog.Install();
            if (_fontPath is not null) _font = FontAtlas.Rasterise(_fontPath, RaylibHost.FontBaseSize, RaylibHost.Glyphs());
        }
        catch (Exception e)
        {
            _failure = ExceptionDispatchInfo.Capture(e);
        }
        finally
        {
            _connected.Set();
            _sound.Set();
            _done.Set();
        }
    }

    /// <summary>
    /// The open display connection (the caller's from now on, held by <paramref name="buttons"/> when the raw button
    /// events could be had on it), or 0 with <paramref name="whyNot"/> saying why.
    /// </summary>
    public nint Display(out string whyNot, out X11RawButtons? buttons)
    {
        _connected.Wait();
        whyNot = _whyNot;
        buttons = _buttons;
        _displayTaken = true;
        return _display;
    }

    /// <summary>True when the default sound output is ALSA's null device.</summary>
    public bool SoundIsNull()
    {
        _sound.Wait();
        _failure?.Throw();
        return _soundIsNull;
    }

    /// <summary>The font file fontconfig named (null for none) and its glyphs (null when it could not be read).</summary>
    public (string? path, FontAtlas? atlas) Font()
    {
        _done.Wait();
        _failure?.Throw();
        return (_fontPath, _font);
    }

    /// <summary>Waits for the thread and lets go of what was not taken (no window, or one that did not open).</summary>
    public void Abandon()
    {
        _done.Wait();
        _font?.Discard();
        _font = null;
        if (!_displayTaken)
        {
            if (_buttons is not null) _buttons.Dispose();
            else X11Display.Close(_display);
        }
        _displayTaken = true;
    }
}
