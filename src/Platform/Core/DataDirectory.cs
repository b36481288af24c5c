namespace Platform;

/// <summary>A data directory that cannot be used: missing and not creatable, a file, not writable, or in use by another game.</summary>
public sealed class DataDirectoryException(string message) : IOException(message);

/// <summary>Where the game keeps its files: --data-dir, else $XDG_DATA_HOME/lifespheres, else ~/.local/share/lifespheres.</summary>
public static class DataDirectory
{
    /// <summary>The file a running game holds an exclusive lock on, so that a second game cannot share its saves.</summary>
    public const string LockFileName = "lifespheres.lock";

    /// <summary>
    /// Where the data path points before a host sets it and after a reset: a directory of this process under the
    /// temporary folder, created only if something writes there and removed when the process ends, so nothing
    /// that runs without a host (a test, a tool) can touch the player's own files.
    /// </summary>
    public static string Throwaway { get; } = Path.Combine(Path.GetTempPath(), "lifespheres-unset-" + Environment.ProcessId);

    // One game per process, so one claim: the directory and the open lock file.
    [KeepAcrossReset("the lock is held for the whole run; the host's Dispose or the next claim releases it")]
    private static (string dir, FileStream file) _claim;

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

    /// <summary>
    /// Creates the directory if needed and checks that files can be written in it. Throws
    /// <see cref="DataDirectoryException"/> with a one-line reason otherwise: a game that cannot save must not
    /// start as if it could.
    /// </summary>
    public static void Prepare(string dir)
    {
        if (File.Exists(dir)) throw new DataDirectoryException($"the data directory {dir} is a file, not a directory");
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new DataDirectoryException($"cannot create the data directory {dir}: {e.Message}");
        }
        string probe = Path.Combine(dir, ".write-test-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataDirectoryException($"cannot write in the data directory {dir}: {e.Message}");
        }
    }

    /// <summary>
    /// Takes the exclusive lock of <paramref name="dir"/> for this process (again for the same directory does
    /// nothing; another directory's claim is given up first). Throws <see cref="DataDirectoryException"/> when
    /// another process holds it.
    /// </summary>
    public static void Claim(string dir)
    {
        string full = Path.GetFullPath(dir);
        if (_claim.file != null && _claim.dir == full) return;
        ReleaseClaim();
        _claim = (full, OpenLock(full));
    }

    /// <summary>Gives up this process's claim, if any.</summary>
    public static void ReleaseClaim()
    {
        _claim.file?.Dispose();
        _claim = default;
    }

    /// <summary>
    /// Holds the lock of <paramref name="dir"/> until disposed, for a tool that writes into a data directory
    /// (the save command). Throws like <see cref="Claim"/>.
    /// </summary>
    public static IDisposable Hold(string dir)
    {
        string full = Path.GetFullPath(dir);
        if (_claim.file != null && _claim.dir == full) return null;
        return OpenLock(full);
    }

    private static FileStream OpenLock(string dir)
    {
        string path = Path.Combine(dir, LockFileName);
        try
        {
            // The runtime takes an exclusive advisory lock for FileShare.None, held until the stream closes or
            // the process dies, so a crashed game never leaves the directory locked.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new DataDirectoryException(
                $"the data directory {dir} is in use by another running game; close that one, or start this one with its own --data-dir");
        }
        catch (Exception e) when (e is UnauthorizedAccessException or FileNotFoundException or DirectoryNotFoundException or PathTooLongException)
        {
            throw new DataDirectoryException($"cannot lock the data directory {dir}: {e.Message}");
        }
    }
}
