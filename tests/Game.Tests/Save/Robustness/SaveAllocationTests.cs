using StandardAssets;

namespace Game.Tests.Save.Robustness;

/// <summary>Every coin picked up saves the whole record at once, so a save must cost the game thread nothing.</summary>
[Collection("Engine")]
public sealed class SaveAllocationTests
{
    public static TheoryData<string> Places => new(["a plain file", "a linked file", "the game's own save"]);

    [Theory]
    [MemberData(nameof(Places))]
    public void Saving_AllocatesNothing_AfterTheFirstSaves(string place)
    {
        using var dir = new TestDataDir("save-alloc");
        string path = dir.File("save.data"), written = path;
        GameHost host = null;
        Func<SaveData, bool> save = d => SaveFile.Write(d, path, out _);
        switch (place)
        {
            case "a linked file":
                written = dir.File("real/progress.data");
                Directory.CreateDirectory(dir.File("real"));
                File.CreateSymbolicLink(path, written);
                break;
            case "the game's own save":
                host = GameHost.StartHeadless(new HostOptions { DataDir = dir.Path, Seed = 1 });
                host.Step(10);
                // The game logs a failed save rather than report it; the log is read once the saves are done.
                save = d =>
                {
                    SA.SaveData = d;
                    SA.Save();
                    return true;
                };
                break;
        }
        try
        {
            SaveData data = SaveCases.Make("full progress");
            for (int i = 0; i < 3; i++) Assert.True(save(data), place + ": a warm-up save failed");

            // The least of three windows: a one-off in the runtime cannot fail it, a cost per save always does.
            long least = long.MaxValue;
            bool allWritten = true;
            for (int window = 0; window < 3; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 20; i++)
                {
                    data.money += 7;
                    data.MergeSlots[i % data.MergeSlots.Count] = i;
                    allWritten &= save(data);
                }
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }

            Assert.True(allWritten, place + ": a save failed");
            Assert.DoesNotContain(host?.Log ?? [], l => l.Text.Contains("Save failed"));
            Assert.Equal(0, least);
            // What is measured is the real write: the file holds the last record, as the standard formatter lays it out.
            Assert.Equal(Convert.ToHexString(ReferenceFormatter.Serialize(data)), Convert.ToHexString(File.ReadAllBytes(written)));
            Assert.Equal(["save.data"], Directory.EnumerateFiles(dir.Path).Select(Path.GetFileName).Where(n => n.StartsWith("save.data")));
            if (place == "a linked file") Assert.Equal(written, new FileInfo(path).LinkTarget);
        }
        finally
        {
            host?.Dispose();
        }
    }
}
