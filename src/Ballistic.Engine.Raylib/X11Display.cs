using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Connects to the X display before the window opens: raylib's window system crashes the process when it
/// cannot start, instead of reporting it. The connection is held while the window opens, so a display
/// server that resets when its last client leaves (Xvfb) cannot reset under the window's own start.
/// </summary>
internal static unsafe class X11Display
{
    private const int Attempts = 5;

    /// <summary>An open display connection, or 0 with <paramref name="whyNot"/> saying why in a few words.</summary>
    public static nint Connect(out string whyNot)
    {
        whyNot = "";
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            whyNot = "DISPLAY is not set";
            return 0;
        }
        // The library stays loaded: the window system loads it next, and unloading X11 is not safe.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library) || !NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open))
        {
            whyNot = "the X11 library libX11.so.6 is not installed";
            return 0;
        }
        // A server that is resetting refuses connections for a moment.
        for (int i = 0; i < Attempts; i++)
        {
            var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display != 0) return display;
            Thread.Sleep(100);
        }
        whyNot = $"the X display '{name}' cannot be opened";
        return 0;
    }

    public static void Close(nint display)
    {
        if (display != 0 && NativeLibrary.TryLoad("libX11.so.6", out var library) && NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
    }
}
