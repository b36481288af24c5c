using System.Runtime;

namespace Desktop;

/// <summary>
/// The runtime's own record of what a windowed start compiled, kept in the game's cache directory and read by the
/// next start, whose background thread then compiles those methods ahead of the threads that call them. Code
/// compiled ahead of time cannot hold the framework's generic code over the game's value types: the boot and the
/// first frames compiled some 200 such methods themselves (about 100 ms between the boot's thread and the window's).
/// Only when code is compiled changes, never what it does; a missing or unreadable record only costs that time.
/// </summary>
internal static class StartProfile
{
    /// <summary>
    /// One record per installed copy of the game: the runtime drops what it recorded of another build's assemblies, so
    /// a debug and a release build started in turn would each find only the other's record.
    /// </summary>
    public static string FileName => FileNameFor(AppContext.BaseDirectory);

    internal static string FileNameFor(string installDirectory)
    {
        // FNV-1a: the same name in every process (the runtime's string hash differs from one process to the next).
        uint hash = 2166136261;
        foreach (char c in installDirectory)
        {
            hash = (hash ^ c) * 16777619;
        }
        return "start-" + hash.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ".jitprofile";
    }

    /// <summary>$XDG_CACHE_HOME/lifespheres, else ~/.cache/lifespheres; null without a home.</summary>
    public static string CacheDirectory()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lifespheres");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "lifespheres");
    }

    /// <summary>Starts compiling what the last start recorded, and records this one (written when the process ends).</summary>
    public static void Begin()
    {
        string dir = CacheDirectory();
        if (dir == null) return;
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A start without the record is only slower.
            return;
        }
        ProfileOptimization.SetProfileRoot(dir);
        ProfileOptimization.StartProfile(FileName);
        _recording = true;
    }

    private static bool _recording;

    /// <summary>
    /// The start is over (the menu shows): the record is written, on a worker, and ends there. What a level's opening
    /// compiles is the code warmer's; left in the record, the next start would compile it too, beside its loading
    /// screen's frames.
    /// </summary>
    public static void End()
    {
        if (!_recording) return;
        _recording = false;
        Task.Run(() => ProfileOptimization.StartProfile(null));
    }
}
