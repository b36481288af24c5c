using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// A place for the X library's compiled compose table (the dead keys and compose sequences text fields take), in
/// the game's cache directory. Without one the window library reads and compiles the locale's whole compose file
/// twice while the window opens (10-15 ms each); with one it maps the compiled table the last start left. The X
/// library only uses it for a user other than root, checks it against the file it came from, and the player's own
/// choice wins: XCOMPOSECACHE set, or the X library's usual ~/.compose-cache present.
/// </summary>
internal static partial class ComposeCache
{
    public const string Variable = "XCOMPOSECACHE";

    /// <summary>Sets the place in this process's environment; called before any other thread exists.</summary>
    public static void Prepare()
    {
        if (!OperatingSystem.IsLinux()) return;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string dir = Choose(Environment.GetEnvironmentVariable(Variable), home, StartProfile.CacheDirectory(), Directory.Exists);
        if (dir == null) return;
        try
        {
            // The X library keeps nothing in a directory others could write to.
            Directory.CreateDirectory(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return;
        }
        // .NET keeps its own copy of the environment on Unix; the X library reads the C library's.
        _ = SetEnv(Variable, dir, 0);
    }

    /// <summary>
    /// The directory to give the X library, or null to leave it be: <paramref name="current"/> is the player's
    /// XCOMPOSECACHE, <paramref name="cacheDirectory"/> the game's cache directory.
    /// </summary>
    internal static string Choose(string current, string home, string cacheDirectory, Func<string, bool> directoryExists)
    {
        if (!string.IsNullOrEmpty(current) || cacheDirectory == null) return null;
        if (!string.IsNullOrEmpty(home) && directoryExists(Path.Combine(home, ".compose-cache"))) return null;
        return Path.Combine(cacheDirectory, "compose");
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
