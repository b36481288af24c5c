namespace Platform;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/lifespheres, else ~/.local/share/lifespheres.</summary>
public static class DataDirectory
{
    /// <summary>
    /// Where the data path points before a host sets it and after a reset: a directory of this process under the
    /// temporary folder, created only if something writes there and removed when the process ends, so nothing
    /// that runs without a host (a test, a tool) can touch the player's own files.
    /// </summary>
    public static string Throwaway { get; } = Path.Combine(Path.GetTempPath(), "lifespheres-unset-" + Environment.ProcessId);

    static DataDirectory()
    {
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(Throwaway)) Directory.Delete(Throwaway, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
    }

    public static string Default()
    {
        string xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "lifespheres");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", "lifespheres");
    }

    /// <summary>Creates the directory if needed; failure is logged, not thrown, so the game can run without saving.</summary>
    public static void Ensure(string dir)
    {
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError("Cannot create data directory " + dir + ": " + e.Message);
        }
    }
}
