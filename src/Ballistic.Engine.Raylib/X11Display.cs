using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// Checks that an X display can be reached before the window opens: raylib's window system crashes the
/// process when it cannot start, instead of reporting it.
/// </summary>
internal static unsafe class X11Display
{
    /// <summary>Null when a display answers; otherwise why not, in a few words.</summary>
    public static string? WhyNot()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return "the X11 library libX11.so.6 is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return "libX11.so.6 has no XOpenDisplay";
            var display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display == 0) return $"the X display '{name}' cannot be opened";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
