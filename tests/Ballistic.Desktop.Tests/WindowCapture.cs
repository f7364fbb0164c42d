using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// What a window shows now, read from the X server (the game draws in software under Xvfb, so its frames are
/// there): lets a window test wait until the screen shows what it waits for instead of for a number of frames.
/// </summary>
public static unsafe class WindowCapture
{
    private const int ZPixmap = 2;
    private const ulong AllPlanes = ~0UL;

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XGetWindowAttributes(nint display, nuint window, int* attributes);
    [DllImport("libX11.so.6")] private static extern nint XGetImage(nint display, nuint window, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern ulong XGetPixel(nint image, int x, int y);
    [DllImport("libX11.so.6")] private static extern int XDestroyImage(nint image);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(nint handler);

    private static bool s_quiet;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(nint display, nint error) => 0;

    /// <summary>The window's pixels (xdotool's decimal window id), or null while it cannot be read.</summary>
    public static Png? Take(string windowId)
    {
        if (!nuint.TryParse(windowId, System.Globalization.CultureInfo.InvariantCulture, out var window)) return null;
        // A window that goes away while it is read is an X error, and X's own handler would end the test run.
        if (!s_quiet)
        {
            XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&IgnoreError);
            s_quiet = true;
        }
        var display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            // Room for XWindowAttributes (136 bytes on 64-bit); width and height follow x and y.
            int* attributes = stackalloc int[64];
            if (XGetWindowAttributes(display, window, attributes) == 0) return null;
            int width = attributes[2], height = attributes[3];
            if (width <= 0 || height <= 0) return null;
            var image = XGetImage(display, window, 0, 0, (uint)width, (uint)height, AllPlanes, ZPixmap);
            if (image == 0) return null;
            try
            {
                var pixels = new Color[width * height];
                for (int y = 0; y < height; y++)
                    for (int x = 0; x < width; x++)
                    {
                        ulong p = XGetPixel(image, x, y);
                        pixels[y * width + x] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                    }
                return Png.FromPixels(width, height, pixels);
            }
            finally
            {
                XDestroyImage(image);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The field is up (past the loading panel): the three purchase buttons show their green.</summary>
    public static bool ShowsTheField(Png png)
    {
        if (png.Width < 540 || png.Height < 960) return false;
        var green = new Color(48, 151, 77, 255);
        return Png.Near(png[100, 905], green, 24) && Png.Near(png[270, 905], green, 24) && Png.Near(png[450, 905], green, 24);
    }

    /// <summary>Waits until the game's field is on screen; fails after <paramref name="limit"/>.</summary>
    public static Png WaitForTheField(string windowId, TimeSpan limit) =>
        WaitUntil(windowId, ShowsTheField, limit) ?? throw new Xunit.Sdk.XunitException($"the field did not come up within {limit.TotalSeconds} s");

    /// <summary>Takes the window until <paramref name="shows"/> holds for what it shows; the last picture, or null at the time limit.</summary>
    public static Png? WaitUntil(string windowId, Func<Png, bool> shows, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (Take(windowId) is { } png && shows(png)) return png;
            Thread.Sleep(100);
        }
        return null;
    }
}
