using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Every press and release of the primary mouse button, in order, however short. The window library only
/// reports whether the button is down when the frame polls, so a click quicker than a frame would vanish; the X
/// input extension's raw button events are a queue of their own, read here on a connection of our own. Where
/// they are not available (another windowing system, an old server) this reports nothing and the polled state is
/// all there is.
/// </summary>
internal static unsafe class RawPointerButtons
{
    private const int GenericEvent = 35;
    private const int XI_RawButtonPress = 15, XI_RawButtonRelease = 16;
    private const int XIAllMasterDevices = 1;
    private const int LeftButton = 1;

    private static IntPtr _display;
    private static int _opcode;
    private static bool _tried;

    private static delegate* unmanaged<IntPtr, int> _pending;
    private static delegate* unmanaged<IntPtr, byte*, int> _nextEvent;
    private static delegate* unmanaged<IntPtr, byte*, int> _getEventData;
    private static delegate* unmanaged<IntPtr, byte*, void> _freeEventData;
    private static delegate* unmanaged<IntPtr, int> _closeDisplay;

    /// <summary>Starts listening; false when raw events cannot be had here.</summary>
    public static bool Open()
    {
        if (_tried) return _display != IntPtr.Zero;
        _tried = true;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11) || !NativeLibrary.TryLoad("libXi.so.6", out var xi)) return false;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out var root)
            || !NativeLibrary.TryGetExport(x11, "XPending", out var pending)
            || !NativeLibrary.TryGetExport(x11, "XNextEvent", out var next)
            || !NativeLibrary.TryGetExport(x11, "XGetEventData", out var getData)
            || !NativeLibrary.TryGetExport(x11, "XFreeEventData", out var freeData)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XFlush", out var flush)
            || !NativeLibrary.TryGetExport(xi, "XIQueryVersion", out var version)
            || !NativeLibrary.TryGetExport(xi, "XISelectEvents", out var select))
            return false;

        var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        int opcode, firstEvent, firstError;
        fixed (byte* name = "XInputExtension\0"u8)
        {
            if (((delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError) == 0)
            {
                ((delegate* unmanaged<IntPtr, int>)close)(display);
                return false;
            }
        }
        int major = 2, minor = 2;
        if (((delegate* unmanaged<IntPtr, int*, int*, int>)version)(display, &major, &minor) != 0 || major < 2)
        {
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return false;
        }
        // Raw events are only ever delivered to the root window, whoever has the focus.
        byte* bits = stackalloc byte[4];
        bits[0] = bits[1] = bits[2] = bits[3] = 0;
        bits[XI_RawButtonPress >> 3] |= (byte)(1 << (XI_RawButtonPress & 7));
        bits[XI_RawButtonRelease >> 3] |= (byte)(1 << (XI_RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = bits };
        var rootWindow = ((delegate* unmanaged<IntPtr, IntPtr>)root)(display);
        ((delegate* unmanaged<IntPtr, IntPtr, EventMask*, int, int>)select)(display, rootWindow, &mask, 1);
        ((delegate* unmanaged<IntPtr, int>)flush)(display);

        _display = display;
        _opcode = opcode;
        _pending = (delegate* unmanaged<IntPtr, int>)pending;
        _nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)next;
        _getEventData = (delegate* unmanaged<IntPtr, byte*, int>)getData;
        _freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)freeData;
        _closeDisplay = (delegate* unmanaged<IntPtr, int>)close;
        return true;
    }

    /// <summary>
    /// Calls <paramref name="onButton"/> with true for each press and false for each release of the primary
    /// button since the last call, oldest first.
    /// </summary>
    public static void Drain(delegate*<bool, void> onButton)
    {
        if (_display == IntPtr.Zero) return;
        // XEvent is a union of 24 longs.
        byte* ev = stackalloc byte[192];
        while (_pending(_display) > 0)
        {
            _nextEvent(_display, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48.
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int evtype = *(int*)(ev + 36);
            if (evtype is not (XI_RawButtonPress or XI_RawButtonRelease)) continue;
            if (_getEventData(_display, ev) == 0) continue;
            // XIRawEvent: detail (the button) at 56.
            byte* raw = *(byte**)(ev + 48);
            int button = raw == null ? 0 : *(int*)(raw + 56);
            _freeEventData(_display, ev);
            if (button == LeftButton) onButton(evtype == XI_RawButtonPress);
        }
    }

    public static void Close()
    {
        if (_display == IntPtr.Zero) return;
        _closeDisplay(_display);
        _display = IntPtr.Zero;
        _tried = false;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
