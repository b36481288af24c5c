/// <summary>
/// A fresh data directory for one test or child process, removed on dispose. Tests never use the player's own
/// directory, /tmp itself, or a fixed name another run could share.
/// </summary>
public sealed class TestDataDir : IDisposable
{
    public string Path { get; }

    public TestDataDir(string purpose = "test") =>
        Path = Directory.CreateTempSubdirectory("lifespheres-" + purpose + "-").FullName;

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A child process may still be closing a file in it; one retry after it lets go.
            Thread.Sleep(200);
            try { Directory.Delete(Path, recursive: true); } catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }
}
