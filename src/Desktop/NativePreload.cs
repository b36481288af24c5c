using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Loads the GL vendor library and Mesa's software driver (with LLVM behind it) on a worker while the window
/// library reads the keyboard's compose table, instead of on the start's thread right after it: some 25 ms of the
/// dynamic linker binding LLVM's symbols, side by side with 20-30 ms of the window library's own. The linker lets
/// one thread load at a time, and while it does no thread can even be made, so the worker waits for the boot's
/// first threads and for the window library's last X extension (it opens them first, then the input method).
/// Each library is opened as its own loader opens it, with its symbols bound at once, so the later open only finds
/// it loaded. Nothing here is needed: whatever is not loaded in time the window loads itself, as before.
/// </summary>
internal static partial class NativePreload
{
    private const int Lazy = 0x1, Now = 0x2, NoLoad = 0x4, Global = 0x100;

    /// <summary>The extension the window library opens last before its input method.</summary>
    private const string LastExtension = "libX11-xcb.so.1";

    private static readonly TimeSpan GiveUp = TimeSpan.FromSeconds(2);

    private static readonly ManualResetEventSlim _bootUnderWay = new();

    /// <summary>The boot has made the threads it starts with (the fonts' rasterisers): loading may begin.</summary>
    public static void BootUnderWay() => _bootUnderWay.Set();

    /// <summary>Starts the worker (Linux and a software renderer only), as the window begins to open.</summary>
    public static void Begin(bool software)
    {
        if (!software || !OperatingSystem.IsLinux()) return;
        string driver = SoftwareDriver();
        if (driver == null) return;
        // Made before the window opens: once it loads, a new thread would wait for it.
        new Thread(() => Load(driver)) { IsBackground = true, Name = "GL driver preload" }.Start();
    }

    private static void Load(string driver)
    {
        try
        {
            var waited = Stopwatch.StartNew();
            if (!_bootUnderWay.Wait(GiveUp)) return;
            while (DlOpen(LastExtension, Lazy | NoLoad) == IntPtr.Zero)
            {
                if (waited.Elapsed > GiveUp) return;
                // Each look takes the linker's lock: not too often, or the window library waits for it.
                Thread.Sleep(1);
            }
            StartSteps.Mark("GL driver preload begins");
            // The window library's GL dispatch, then the vendor library it picks, then the driver that one loads.
            DlOpen("libGLX.so.0", Lazy);
            DlOpen("libGLX_mesa.so.0", Now);
            DlOpen(driver, Now | Global);
            StartSteps.Mark("GL driver preloaded");
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // A C library without dlopen of its own: the window loads everything itself.
        }
    }

    /// <summary>Mesa's software driver where its loader looks, or null.</summary>
    private static string SoftwareDriver()
    {
        var dirs = new List<string>();
        string custom = Environment.GetEnvironmentVariable("LIBGL_DRIVERS_PATH");
        if (!string.IsNullOrEmpty(custom)) dirs.AddRange(custom.Split(':', StringSplitOptions.RemoveEmptyEntries));
        else
        {
            if (RuntimeInformation.ProcessArchitecture == Architecture.X64) dirs.Add("/usr/lib/x86_64-linux-gnu/dri");
            else if (RuntimeInformation.ProcessArchitecture == Architecture.Arm64) dirs.Add("/usr/lib/aarch64-linux-gnu/dri");
            dirs.Add("/usr/lib64/dri");
            dirs.Add("/usr/lib/dri");
        }
        foreach (var dir in dirs)
        {
            string path = Path.Combine(dir, "swrast_dri.so");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    // The handles are never closed: the window keeps these libraries for the whole run.
    [LibraryImport("libc", EntryPoint = "dlopen", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr DlOpen(string path, int mode);
}
