using System.Runtime.InteropServices;

namespace Game.Tests.Windowed;

/// <summary>
/// Presses keys and the mouse on the test display through the X test extension, as a person would. A tap sends
/// the press and the release in one go, so both reach the game between two of its polls: a press shorter than a
/// frame by construction, however fast the machine.
/// </summary>
internal static class FakeInput
{
    private const string X11 = "libX11.so.6", Xtst = "libXtst.so.6";

    public static bool Available => NativeLibrary.TryLoad(X11, out _) && NativeLibrary.TryLoad(Xtst, out _);

    // Xlib's own handler ends the process on any failed request, and on a shared screen a window looked at can be
    // gone by the next request (a game closing): such a request fails quietly instead, and the window reads as gone.
    private delegate int ErrorHandler(IntPtr display, IntPtr error);
    private static readonly ErrorHandler Ignore = (_, _) => 0;
    private static int _handlerSet;

    private static IntPtr Open()
    {
        if (Interlocked.Exchange(ref _handlerSet, 1) == 0) XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(Ignore));
        return XOpenDisplay(null);
    }

    /// <summary>The screen position of the top-left corner of the top-level window titled <paramref name="title"/>, or null.</summary>
    public static (int X, int Y)? FindWindow(string title) => Find(title) is { } w ? (w.X, w.Y) : null;

    /// <summary>A top-level window: its id, the screen position of its top-left corner and its size.</summary>
    public readonly record struct Window(IntPtr Id, int X, int Y, int Width, int Height);

    /// <summary>
    /// The top-level window titled <paramref name="title"/> that process <paramref name="pid"/> made (its
    /// _NET_WM_PID), or null: another program's window of the same name on a shared screen is not taken for it.
    /// </summary>
    public static Window? FindWindow(string title, int pid) => Find(title, pid);

    /// <summary>The window's current place and size; null once it is gone.</summary>
    public static Window? Refresh(Window w)
    {
        Window? result = null;
        With(d =>
        {
            if (Geometry(d, w.Id) is { } g) result = g;
        });
        return result;
    }

    /// <summary>Raises the window and gives it the keyboard, so keys reach it even where other windows share the screen.</summary>
    public static void Focus(Window w) => With(d =>
    {
        XRaiseWindow(d, w.Id);
        const int RevertToParent = 2;
        XSetInputFocus(d, w.Id, RevertToParent, IntPtr.Zero);
    });

    /// <summary>Resizes the window as a window manager would.</summary>
    public static void Resize(Window w, int width, int height) => With(d => XResizeWindow(d, w.Id, (uint)width, (uint)height));

    /// <summary>Resizes the window titled <paramref name="title"/> as a window manager would; false when there is none.</summary>
    public static bool Resize(string title, int width, int height)
    {
        if (Find(title) is not { } w) return false;
        With(d => XResizeWindow(d, w.Id, (uint)width, (uint)height));
        return true;
    }

    private static (IntPtr Id, int X, int Y)? Find(string title) => Find(title, 0) is { } w ? (w.Id, w.X, w.Y) : null;

    private static Window? Find(string title, int pid)
    {
        var d = Open();
        if (d == IntPtr.Zero) return null;
        try
        {
            var root = XDefaultRootWindow(d);
            if (XQueryTree(d, root, out _, out _, out IntPtr children, out uint count) == 0) return null;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    IntPtr w = Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (XFetchName(d, w, out IntPtr name) == 0 || name == IntPtr.Zero) continue;
                    string n = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (n != title) continue;
                    if (pid != 0 && Pid(d, w) != pid) continue;
                    if (Geometry(d, w) is { } g) return g;
                }
                return null;
            }
            finally
            {
                if (children != IntPtr.Zero) XFree(children);
            }
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static Window? Geometry(IntPtr d, IntPtr w)
    {
        if (XGetGeometry(d, w, out _, out _, out _, out uint width, out uint height, out _, out _) == 0) return null;
        XTranslateCoordinates(d, w, XDefaultRootWindow(d), 0, 0, out int x, out int y, out _);
        return new Window(w, x, y, (int)width, (int)height);
    }

    private static long Pid(IntPtr d, IntPtr w)
    {
        var atom = XInternAtom(d, "_NET_WM_PID", true);
        if (atom == IntPtr.Zero) return -1;
        const int Cardinal = 6;
        if (XGetWindowProperty(d, w, atom, 0, 1, false, (IntPtr)Cardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0)
            return -1;
        try
        {
            // Format 32 comes back as the machine's long.
            return format == 32 && items == 1 && data != IntPtr.Zero ? Marshal.ReadIntPtr(data).ToInt64() : -1;
        }
        finally
        {
            if (data != IntPtr.Zero) XFree(data);
        }
    }

    public static void MoveTo(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    /// <summary>A left click at the pointer, released at once.</summary>
    public static void Click() => Tap((d, down) => XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0));

    /// <summary>A key (an X keysym such as 0xff0d for Return), released at once.</summary>
    public static void Tap(ulong keysym) => Tap((d, down) => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), down ? 1 : 0, 0));

    private static void Tap(Action<IntPtr, bool> send) => With(d =>
    {
        send(d, true);
        send(d, false);
    });

    private static void With(Action<IntPtr> act)
    {
        var d = Open();
        if (d == IntPtr.Zero) throw new InvalidOperationException("cannot open the display " + Environment.GetEnvironmentVariable("DISPLAY"));
        try
        {
            act(d);
            XSync(d, 0);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

#pragma warning disable SYSLIB1054
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(string name);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XRaiseWindow(IntPtr d, IntPtr w);
    [DllImport(X11)] private static extern int XSetInputFocus(IntPtr d, IntPtr w, int revertTo, IntPtr time);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr d);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr d);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr d, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr d, IntPtr w, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr p);
    [DllImport(X11)] private static extern int XTranslateCoordinates(IntPtr d, IntPtr src, IntPtr dst, int x, int y, out int dx, out int dy, out IntPtr child);
    [DllImport(X11)] private static extern int XSync(IntPtr d, int discard);
    [DllImport(X11)] private static extern int XGetGeometry(IntPtr d, IntPtr w, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr d, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XGetWindowProperty(IntPtr d, IntPtr w, IntPtr property, long offset, long length, bool delete, IntPtr type,
        out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);
    [DllImport(X11)] private static extern int XResizeWindow(IntPtr d, IntPtr w, uint width, uint height);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr d, ulong keysym);
    [DllImport(Xtst)] private static extern int XTestFakeMotionEvent(IntPtr d, int screen, int x, int y, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeButtonEvent(IntPtr d, uint button, int isPress, ulong delay);
    [DllImport(Xtst)] private static extern int XTestFakeKeyEvent(IntPtr d, uint keycode, int isPress, ulong delay);
#pragma warning restore SYSLIB1054
}
