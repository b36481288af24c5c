namespace Desktop;

/// <summary>Checks, before any frame runs, that <c>--screenshot</c> names a PNG file that can be written.</summary>
internal static class ScreenshotFile
{
    public sealed class Unusable(string message) : IOException(message);

    public static void Check(string path)
    {
        string full = Path.GetFullPath(path);
        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
            throw new Unusable($"--screenshot {path}: the picture is saved as PNG; give a file name ending in .png");
        if (Directory.Exists(full)) throw new Unusable($"--screenshot {path}: that is a directory");
        string dir = Path.GetDirectoryName(full);
        bool existed = File.Exists(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Open without truncating an existing picture; a new probe file is removed again.
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new Unusable($"--screenshot {path}: cannot write there: {e.Message}");
        }
    }
}
