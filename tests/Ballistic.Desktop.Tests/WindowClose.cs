using System.Globalization;
using System.Runtime.InteropServices;

namespace Ballistic.Desktop.Tests;

/// <summary>
/// Presses a window's close button the way a window manager passes it on: a WM_DELETE_WINDOW message to the
/// window (Xvfb runs no window manager, and xdotool can only destroy a window).
/// </summary>
internal static class WindowClose
{
    private const int ClientMessage = 33;
    private const int XEventSize = 192;

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(nint name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint eventMask, byte[] xevent);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    /// <summary>Sends the close request to the window with the id xdotool gave.</summary>
    public static void Press(string windowId)
    {
        var window = nuint.Parse(windowId, CultureInfo.InvariantCulture);
        var display = XOpenDisplay(0);
        Assert.True(display != 0, "the X display cannot be opened");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            // An XClientMessageEvent as 64-bit Xlib lays it out: type, serial, send_event, display, window,
            // message_type, format, then five longs of data.
            var e = new byte[XEventSize];
            BitConverter.TryWriteBytes(e.AsSpan(0), ClientMessage);
            BitConverter.TryWriteBytes(e.AsSpan(16), 1);
            BitConverter.TryWriteBytes(e.AsSpan(24), (long)display);
            BitConverter.TryWriteBytes(e.AsSpan(32), (ulong)window);
            BitConverter.TryWriteBytes(e.AsSpan(40), (ulong)protocols);
            BitConverter.TryWriteBytes(e.AsSpan(48), 32);
            BitConverter.TryWriteBytes(e.AsSpan(56), (ulong)delete);
            Assert.True(XSendEvent(display, window, 0, 0, e) != 0, "the close request was not sent");
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }
}
