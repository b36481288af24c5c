using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether a window can be opened here, asked before the window library is: without a display the library
/// crashes the process instead of reporting the failure.
/// </summary>
internal static class Display
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    private static Task<string> _check;

    /// <summary>
    /// Starts asking on a worker, so the answer (loading the display's library and a round trip to its server)
    /// comes while the start's other checks run.
    /// </summary>
    public static void BeginCheck() => _check ??= Task.Factory.StartNew(Check, TaskCreationOptions.LongRunning);

    public static bool IsUsable(out string why)
    {
        BeginCheck();
        // A display that accepts the connection but never answers would block the open; it gets a few seconds.
        if (!_check.Wait(AnswerTimeout))
        {
            why = "the display " + Environment.GetEnvironmentVariable("DISPLAY") + " does not answer";
            return false;
        }
        why = _check.Result;
        return why == null;
    }

    /// <summary>Null when a window can be opened, else why not.</summary>
    private static string Check()
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "DISPLAY is not set";
        // No way to ask without the library or its calls; the window library will say what it finds.
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11)) return null;
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
            return null;
        return Probe(open, close, display) ? null : "cannot connect to the display " + display;
    }

    private static IntPtr _connection, _close;

    private static unsafe bool Probe(IntPtr open, IntPtr close, string display)
    {
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            IntPtr d = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (d == IntPtr.Zero) return false;
            // Kept open until the window has its own connection: an X server whose last client leaves starts
            // itself over, and the window's connection would wait for that (40 ms on a virtual screen).
            (_connection, _close) = (d, close);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>Closes the check's connection (once the window is open, or the start gave up).</summary>
    public static unsafe void Release()
    {
        if (_check == null || !_check.IsCompleted || _connection == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)_close)(_connection);
        _connection = IntPtr.Zero;
    }
}
