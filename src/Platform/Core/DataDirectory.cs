namespace Platform;

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/lifespheres, else ~/.local/share/lifespheres.</summary>
public static class DataDirectory
{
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
