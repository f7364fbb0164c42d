using System.Runtime.InteropServices;

namespace Ballistic.Engine.Raylib;

/// <summary>
/// The left button's presses and releases read from the X server's raw input events (XInput 2.2) on a
/// connection of our own. The window library keeps only the button's state per event poll, so a press and
/// release that arrive together (an instant click, a touchpad tap) leave no trace there; the raw events
/// keep both, in order. Null from <see cref="Open"/> where X or XInput 2.2 is missing.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int EventSize = 24 * 8; // XEvent: a union of 24 longs

    // Offsets in XGenericEventCookie and XIRawEvent on 64-bit Linux.
    private const int CookieExtension = 32;
    private const int CookieEvType = 36;
    private const int CookieData = 48;
    private const int RawDetail = 56;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte[] _buttonMap;
    private readonly byte* _event;
    private bool _disposed;

    private X11RawButtons(nint display, int opcode, byte[] buttonMap)
    {
        _display = display;
        _opcode = opcode;
        _buttonMap = buttonMap;
        _event = (byte*)NativeMemory.AllocZeroed(EventSize);
    }

    /// <summary>The left button as the raw events last left it.</summary>
    public bool Held { get; private set; }

    /// <summary>
    /// Selects the raw button events on <paramref name="display"/>, which it then owns; one it cannot use it closes,
    /// unless <paramref name="closeOnFailure"/> is false (null then leaves the display to the caller).
    /// </summary>
    public static X11RawButtons? Attach(nint display, bool closeOnFailure = true)
    {
        if (display == 0) return null;
        X11RawButtons? Fail(nint display)
        {
            if (closeOnFailure) X11Display.Close(display);
            return null;
        }
        if (!Environment.Is64BitProcess || !OperatingSystem.IsLinux()) return Fail(display);
        try
        {
            int opcode, firstEvent, firstError;
            if (XQueryExtension(display, "XInputExtension", &opcode, &firstEvent, &firstError) == 0) return Fail(display);
            int major = 2, minor = 2;
            if (XIQueryVersion(display, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 2)) return Fail(display);

            byte* mask = stackalloc byte[4];
            new Span<byte>(mask, 4).Clear();
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var selection = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &selection, 1) != 0) return Fail(display);
            XFlush(display);

            // Raw events carry the physical button; the pointer mapping (left-handed setups) says which is "left".
            var map = new byte[256];
            int buttons;
            fixed (byte* m = map) buttons = XGetPointerMapping(display, m, map.Length);
            return new X11RawButtons(display, opcode, map.AsSpan(0, Math.Clamp(buttons, 0, map.Length)).ToArray());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail(display);
        }
    }

    /// <summary>
    /// Reads every queued event and hands the left button's changes to <paramref name="queue"/>. A press
    /// counts only while <paramref name="pointerInWindow"/> (raw events come from the whole screen); a release
    /// always does.
    /// </summary>
    public void Drain(PointerButtonQueue queue, bool pointerInWindow)
    {
        if (_disposed) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (*(int*)_event != GenericEvent || *(int*)(_event + CookieExtension) != _opcode) continue;
            int type = *(int*)(_event + CookieEvType);
            if (type is not (XIRawButtonPress or XIRawButtonRelease)) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            try
            {
                var raw = *(byte**)(_event + CookieData);
                int physical = *(int*)(raw + RawDetail);
                if (!IsLeft(physical)) continue;
                if (type == XIRawButtonPress)
                {
                    if (!pointerInWindow || Held) continue;
                    Held = true;
                    queue.Poll(pressed: true, released: false);
                }
                else if (Held)
                {
                    Held = false;
                    queue.Poll(pressed: false, released: true);
                }
            }
            finally
            {
                XFreeEventData(_display, _event);
            }
        }
    }

    private bool IsLeft(int physical) =>
        physical >= 1 && (physical > _buttonMap.Length ? physical == 1 : _buttonMap[physical - 1] == 1);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        XCloseDisplay(_display);
        NativeMemory.Free(_event);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, byte* cookie);
    [DllImport(X11)] private static extern int XGetPointerMapping(nint display, byte* map, int count);
    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern int XQueryExtension(nint display, string name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);
}
