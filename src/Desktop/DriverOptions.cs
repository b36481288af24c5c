using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// Options for Mesa's GL driver, set for this process before its window (and GL context) exists. On a software
/// renderer the driver transforms and bins every triangle on the thread that makes the GL calls; with Mesa's GL
/// threading that work moves to a thread of its own and runs beside the game's own frame work (the interface,
/// the next step). Whatever the player has set in the environment wins.
/// </summary>
internal static partial class DriverOptions
{
    public static void ForSoftwareRenderer()
    {
        if (!OperatingSystem.IsLinux()) return;
        SetDefault("mesa_glthread", "true");
        // Mesa says on the terminal that an environment variable overrode its default unless asked to be silent.
        SetDefault("MESA_DEBUG", "silent");
    }

    private static void SetDefault(string name, string value)
    {
        if (Environment.GetEnvironmentVariable(name) != null) return;
        // .NET keeps its own copy of the environment on Unix; the driver reads the C library's.
        _ = SetEnv(name, value, 0);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
