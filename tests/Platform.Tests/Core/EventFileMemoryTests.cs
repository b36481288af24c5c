/*
 * Writes several times more events than EventFile keeps, then compares its in-memory lines with
 * the file on disk. Each test gets its own temporary folder, which Dispose deletes after resetting
 * the engine.
 */
using Platform;

/// <summary>The analytics file grows on disk; what the process keeps of it in memory does not.</summary>
[Collection("Engine")]
public sealed class EventFileMemoryTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("lifespheres-events-").FullName;

    public EventFileMemoryTests()
    {
        Engine.Reset();
        Application.persistentDataPath = _dir;
    }

    public void Dispose()
    {
        Engine.Reset();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void ALongSession_KeepsOnlyARecentWindowOfLinesInMemory_AndEveryLineInTheFile()
    {
        // Passes the limit three times and ends 7 lines beyond a multiple of it.
        int written = EventFile.MaxLinesKept * 3 + 7;
        for (int i = 0; i < written; i++)
            EventFile.Write("social", "appEvent", "e" + i, null);

        // The lower bound of half the limit leaves room for dropping old lines in blocks.
        Assert.InRange(EventFile.Lines.Count, EventFile.MaxLinesKept / 2, EventFile.MaxLinesKept);
        Assert.Contains("\"name\":\"e" + (written - 1) + "\"", EventFile.Lines[^1]);
        Assert.Equal(written, File.ReadAllLines(Path.Combine(_dir, EventFile.FileName)).Length);
    }
}
