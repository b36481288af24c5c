/*
 * Checks what SaveFile does with files on disk: loading, reading without side effects, and
 * replacing a save. Load and Read both report a bad file as Corrupt and still return a record to
 * use, but Load also moves the file aside while Read leaves it in place. Write returns false with
 * a message naming the path when it cannot store the record, and leaves the file alone when it
 * already holds the right bytes. The tests plant files, directories or a pipe in a temporary
 * directory, make the call, then inspect what is there.
 */
using StandardAssets;

namespace Game.Tests.Save.Behavior;

public class SaveFileLoadWriteTests
{
    /// <summary>
    /// Must stay a property evaluated on use. Static initializers run in textual order, so as an
    /// initialized field it would read BadFile while that is still null.
    /// </summary>
    public static TheoryData<string> BadFiles => new(BadFile.Keys);

    /// <summary>
    /// Maps each theory name to a function that builds the bytes, so the test runner only has to
    /// show a short name. The truncated case drops nine bytes, which is more than the one-byte end
    /// record and so cuts into the array before it.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> BadFile = new()
    {
        ["not the format"] = () => "{\"level\": 3}"u8.ToArray(),
        ["empty"] = () => [],
        ["truncated"] = () => SaveFile.Serialize(SaveCases.Make("full progress"))[..^9],
        ["root of another class"] = () =>
        {
            byte[] b = SaveFile.Serialize(SaveCases.Make("full progress"));
            // Both class names are 23 bytes long, so the overwrite leaves the length prefix and
            // everything after it correct. Only the name is wrong.
            int at = b.AsSpan().IndexOf("StandardAssets.SaveData"u8);
            "StandardAssets.Settings"u8.CopyTo(b.AsSpan(at));
            return b;
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Load_MovesTheFileAsideAndStartsFresh_WhenTheFileIsBad(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        byte[] bad = BadFile[kind]();
        File.WriteAllBytes(path, bad);
        // Occupies the first name Load would choose, which forces it on to ".bad.1".
        File.WriteAllText(path + ".bad", "an older bad file");

        SaveLoadResult result = SaveFile.Load(path);

        Assert.Equal(SaveLoadStatus.Corrupt, result.Status);
        SaveAssert.FieldsEqual(new SaveData(), result.Data);
        Assert.False(File.Exists(path));
        // The older bad file may hold real progress: it stays, and the new one takes the next name.
        Assert.Equal("an older bad file", File.ReadAllText(path + ".bad"));
        Assert.Equal(bad, File.ReadAllBytes(path + ".bad.1"));
        // The message must name both the original path and the place the file went to, so that a
        // player can find it.
        Assert.Contains(path, result.Message);
        Assert.Contains(path + ".bad.1", result.Message);
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Read_ReportsCorruptWithoutTouchingTheFile(string kind)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        byte[] bad = BadFile[kind]();
        File.WriteAllBytes(path, bad);

        SaveLoadResult result = SaveFile.Read(path);

        Assert.Equal(SaveLoadStatus.Corrupt, result.Status);
        // 2 is the default of a new SaveData, so the record returned is a fresh one, neither null
        // nor zeroed.
        Assert.Equal(2, result.Data.weaponLimit);
        Assert.Equal(bad, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + ".bad"));
    }

    [Fact]
    public void Load_GivesAFreshRecordAndCreatesNothing_WhenThereIsNoFile()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");

        SaveLoadResult result = SaveFile.Load(path);

        Assert.Equal(SaveLoadStatus.Missing, result.Status);
        SaveAssert.FieldsEqual(new SaveData(), result.Data);
        Assert.Empty(Directory.EnumerateFileSystemEntries(dir.Path));
    }

    [Fact]
    public void Write_ReplacesTheFile_AndLeavesNoTemporaryFile()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        Assert.True(SaveFile.Write(new SaveData { money = 1 }, path, out string error), error);
        SaveData full = SaveCases.Make("full progress");

        Assert.True(SaveFile.Write(full, path, out error), error);
        SaveLoadResult result = SaveFile.Load(path);

        // Success must also clear the error; this value comes from the second Write.
        Assert.Null(error);
        Assert.Equal(SaveLoadStatus.Loaded, result.Status);
        SaveAssert.FieldsEqual(full, result.Data);
        Assert.Equal(["save.data"], Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The flag says whether Write must replace the file. The last two rows save an unchanged
    /// record over altered bytes, so Write cannot rely on remembering what it saved last; it has to
    /// look at the file.
    /// </summary>
    public static TheoryData<string, bool> Resaves => new()
    {
        { "the same record", false },
        { "a record one field changed", true },
        { "the same record, the file changed behind the game's back", true },
        { "the same record, the file cut short", true },
    };

    [Theory]
    [MemberData(nameof(Resaves))]
    public void Write_LeavesAFileThatHoldsTheRecordAlready_AndReplacesAnyOther(string resave, bool replaced)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        SaveData data = SaveCases.Make("full progress");
        Assert.True(SaveFile.Write(data, path, out string error), error);
        byte[] first = File.ReadAllBytes(path);
        switch (resave)
        {
            case "a record one field changed": data.money += 1; break;
            case "the same record, the file changed behind the game's back":
                // Inverting the bits changes every byte but keeps the length, so comparing sizes
                // would not notice it. The cut file below is the reverse: the bytes that remain
                // are right and only the length differs.
                File.WriteAllBytes(path, first.Select(b => (byte)~b).ToArray());
                break;
            case "the same record, the file cut short": File.WriteAllBytes(path, first[..^1]); break;
        }
        // A replacement is a new file; a file left alone keeps the time planted on it.
        var planted = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        // Set after the switch, because tampering with the file would itself update the time.
        File.SetLastWriteTimeUtc(path, planted);

        Assert.True(SaveFile.Write(data, path, out error), error);

        Assert.Equal(replaced, File.GetLastWriteTimeUtc(path) != planted);
        // Holds for every row: whether the file was replaced or left alone, it must end up with
        // the current record's bytes.
        Assert.Equal(Convert.ToHexString(ReferenceFormatter.Serialize(data)), Convert.ToHexString(File.ReadAllBytes(path)));
        Assert.Equal(["save.data"], Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void Write_WritesAFreshRecord_WhenGivenNone()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");

        // A null record is accepted and saved as a new SaveData.
        Assert.True(SaveFile.Write(null, path, out string error), error);

        SaveAssert.FieldsEqual(new SaveData(), SaveFile.Read(path).Data);
    }

    public static TheoryData<string> Blockers => new(["save path is a pipe", "save path is a directory", "directory missing",
        "save path became a directory after a save", "directory removed after a save"]);

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Write_FailsWithAReason_AndKeepsThePreviousFile(string blocker)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        switch (blocker)
        {
            case "save path is a pipe":
                // Opening a pipe can block until something opens its other end, so Write has to
                // recognise it and must not simply open it.
                UnixTestFiles.MakeFifo(path);
                break;
            case "save path is a directory":
                Directory.CreateDirectory(path);
                break;
            case "directory missing":
                // The parent directory does not exist, and Write must fail without creating it.
                path = Path.Combine(dir.Path, "gone", "save.data");
                break;
            // The writer keeps what it learnt of the place from one save to the next; it must not trust it.
            case "save path became a directory after a save":
                Assert.True(SaveFile.Write(new SaveData(), path, out _));
                // The file has to go first, since a directory cannot be created under a name that
                // is taken.
                File.Delete(path);
                Directory.CreateDirectory(path);
                break;
            case "directory removed after a save":
                path = Path.Combine(dir.Path, "gone", "save.data");
                Directory.CreateDirectory(Path.GetDirectoryName(path));
                // One successful save into the directory before it is removed is what sets this
                // case apart from "directory missing", which ends with the same path.
                Assert.True(SaveFile.Write(new SaveData(), path, out _));
                Directory.Delete(Path.GetDirectoryName(path), recursive: true);
                break;
        }

        bool written = SaveFile.Write(new SaveData { money = 99 }, path, out string error);

        Assert.False(written);
        Assert.Contains(path, error);
        // File.Exists is true for a pipe, so this case needs its own check: a length of 0 shows
        // that no save took its place. For a directory or a missing path, File.Exists is false.
        if (blocker == "save path is a pipe")
            Assert.True(new FileInfo(path).Exists && new FileInfo(path).Length == 0, "the pipe was replaced");
        else
            Assert.False(File.Exists(path));
        // Searches subdirectories as well, because some cases save into "gone".
        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp", SearchOption.AllDirectories));
    }
}
