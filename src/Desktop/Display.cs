using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Whether a window can be opened here, asked before the window library is: without a display the library
/// crashes the process instead of reporting the failure.
/// </summary>
internal static class Display
{
    private static readonly TimeSpan AnswerTimeout = TimeSpan.FromSeconds(5);

    public static bool IsUsable(out string why)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            why = "DISPLAY is not set";
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr x11))
        {
            why = null;
            return true; // no way to ask; the window library will say what it finds
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out IntPtr open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out IntPtr close))
        {
            why = null;
            return true;
        }
        // A display that accepts the connection but never answers would block the open; it gets a few seconds.
        var probe = Task.Run(() => Probe(open, close, display));
        if (!probe.Wait(AnswerTimeout))
        {
            why = "the display " + display + " does not answer";
            return false;
        }
        why = probe.Result ? null : "cannot connect to the display " + display;
        return probe.Result;
    }

    private static unsafe bool Probe(IntPtr open, IntPtr close, string display)
    {
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            IntPtr d = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (d == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(d);
            return true;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }
}
