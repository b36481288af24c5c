/*
 * Runs SaveFile against real files, links and pipes in a temporary directory, then judges it by
 * what is on the disk afterwards as well as by what it returns. Read only reports what it finds,
 * while Load also moves a bad file aside, so the tests use Read wherever the file must stay put.
 * The records are either SoakRecord's, which can be checked from their own number, or have one
 * field set to a value that tells the saves apart.
 */
using StandardAssets;

namespace Game.Tests.Save.Robustness;

/// <summary>
/// What is found where the save file goes, beyond bad bytes: other writers, a crash's leftovers, earlier bad
/// files, pipes, devices and links.
/// </summary>
public class SaveFileSharingTests
{
    [Fact]
    public void Write_NeverLosesARecord_WhenTwoWritersSaveToOneFileAtOnce()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();

        Parallel.For(0, 2, writer =>
        {
            // Writer 0 uses numbers 1 to 150 and writer 1 uses 1001 to 1150, so a file mixed from
            // both would fail SoakRecord.Check. Errors are collected and asserted after both
            // writers have finished.
            for (int i = 1; i <= 150; i++)
                if (!SaveFile.Write(SoakRecord.Make(writer * 1000 + i), path, out string error)) failures.Add(error);
        });

        Assert.Empty(failures);
        var result = SaveFile.Read(path);
        Assert.Equal(SaveLoadStatus.Loaded, result.Status);
        Assert.Null(SoakRecord.Check(result.Data));
        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp"));
    }

    [Fact]
    public void Write_NeverFollowsALinkPlantedAtATemporaryName()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        string victim = dir.File("victim.txt");
        File.WriteAllText(victim, "precious");
        // The link sits at the plainest temporary name. A write that opened it and followed the
        // link would replace the victim's text with a record.
        File.CreateSymbolicLink(path + ".tmp", victim);

        Assert.True(SaveFile.Write(new SaveData { money = 7 }, path, out string error), error);

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(7, SaveFile.Read(path).Data.money);
    }

    [Fact]
    public void RemoveLeftovers_DeletesOnlyTheTemporaryFilesOfKilledWriters()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        // Two forms count as leftovers: the bare suffix, and one with a number and eight hex
        // digits before it. The kept names come close: another word in the middle, another file's
        // name, or another suffix.
        string[] leftovers = [path + ".tmp", path + ".4242.0badf00d.tmp"];
        string[] kept = [path + ".bad", path + ".notes.tmp", dir.File("other.tmp")];
        foreach (var f in leftovers.Concat(kept)) File.WriteAllText(f, "x");

        SaveFile.RemoveLeftovers(path);

        Assert.All(leftovers, f => Assert.False(File.Exists(f), f));
        Assert.All(kept, f => Assert.True(File.Exists(f), f));
    }

    [Fact]
    public void Load_KeepsEveryBadFile_UpToTheLimit_DroppingTheOldest()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        var messages = new List<string>();
        // Two rounds beyond the limit, so the oldest files have to be dropped twice.
        int rounds = SaveFile.MaxBadFiles + 2;

        for (int i = 0; i < rounds; i++)
        {
            File.WriteAllText(path, "bad file " + i);
            messages.Add(SaveFile.Load(path).Message);
        }

        string[] names = SaveFile.BadFileNames(path).ToArray();
        Assert.Equal(path + ".bad", names[0]);
        Assert.Equal(path + ".bad.1", names[1]);
        // The newest five remain, oldest first.
        for (int k = 0; k < names.Length; k++)
            Assert.Equal("bad file " + (rounds - names.Length + k), File.ReadAllText(names[k]));
        // The first loads fill the names in order. Once they are full, the older files move down
        // one name and the newest takes the last, so with five names and seven rounds the first
        // name ends up with file 2 and the last with file 6.
        for (int i = 0; i < names.Length; i++) Assert.Contains("moved it to " + names[i], messages[i]);
        Assert.Contains("moved it to " + names[^1], messages[^1]);
        // Only the bad files are left: no save file, and none beyond the limit.
        Assert.Equal(names.Length, Directory.EnumerateFiles(dir.Path).Count());
    }

    public static TheoryData<string> NotRegular => new(["a pipe", "a link to a device", "a directory"]);

    [Theory]
    [MemberData(nameof(NotRegular))]
    public async Task Read_RefusesAtOnce_WhenTheSaveIsNotARegularFile(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        switch (kind)
        {
            case "a pipe": UnixTestFiles.MakeFifo(path); break;
            // This device never reaches an end, so reading it to the end would not finish.
            case "a link to a device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a directory": Directory.CreateDirectory(path); break;
        }

        // A blocked open would hang here; the time-out turns that into a failure.
        var read = await Task.Run(() => SaveFile.Read(path)).WaitAsync(TimeSpan.FromSeconds(10));
        // Load comes second because it moves the entry away, and Read would then find nothing to
        // refuse.
        var load = await Task.Run(() => SaveFile.Load(path)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(SaveLoadStatus.Corrupt, read.Status);
        Assert.Contains(kind == "a directory" ? "is a directory" : "not a regular file", read.Message);
        Assert.Equal(SaveLoadStatus.Corrupt, load.Status);
        Assert.Contains("moved it to " + path + ".bad", load.Message);
        // The name is free again after the move, so saving works even where a directory stood.
        Assert.True(SaveFile.Write(new SaveData { level = 4 }, path, out string error), error);
        Assert.Equal(4, SaveFile.Read(path).Data.level);
    }

    [Fact]
    public void ALinkedSaveFile_IsReadThroughTheLink_AndTheWriteReplacesItsTarget()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(dir.File("real"));
        string target = dir.File("real/progress.data");
        string link = dir.File("save.data");
        Assert.True(SaveFile.Write(new SaveData { money = 11 }, target, out string error), error);
        File.CreateSymbolicLink(link, target);

        Assert.Equal(11, SaveFile.Read(link).Data.money);
        Assert.True(SaveFile.Write(new SaveData { money = 12 }, link, out error), error);

        // The link is still a link to the same target, so the write did not put a regular file in
        // its place.
        Assert.Equal(target, new FileInfo(link).LinkTarget);
        Assert.Equal(12, SaveFile.Read(target).Data.money);
        // Searches the subdirectory too, since a temporary file could be left beside the target
        // instead of beside the link.
        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void ALinkPointedElsewhereBetweenSaves_TheNextSaveGoesToItsNewTarget()
    {
        using var dir = new TempDir();
        string link = dir.File("save.data"), first = dir.File("first.data"), second = dir.File("second.data");
        Assert.True(SaveFile.Write(new SaveData { money = 1 }, first, out string error), error);
        Assert.True(SaveFile.Write(new SaveData { money = 2 }, second, out error), error);
        File.CreateSymbolicLink(link, first);
        // This save through the link gives a remembered target the chance to do harm later.
        Assert.True(SaveFile.Write(new SaveData { money = 3 }, link, out error), error);

        File.Delete(link);
        File.CreateSymbolicLink(link, second);
        Assert.True(SaveFile.Write(new SaveData { money = 4 }, link, out error), error);

        // The files start as 1 and 2, and the first save through the link turns 1 into 3. Had the
        // last save gone to the old target, the pair would be 4 and 2.
        Assert.Equal((3, 4), (SaveFile.Read(first).Data.money, SaveFile.Read(second).Data.money));
        Assert.Equal(second, new FileInfo(link).LinkTarget);
    }
}
