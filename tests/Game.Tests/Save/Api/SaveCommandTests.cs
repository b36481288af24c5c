/*
 * Runs the save command in-process through SaveCommand.Run, with arguments and standard input
 * supplied by the test, and checks the exit code, the printed text and the file left on disk. The
 * Run helpers turn one call into an (Exit, Out, Err) tuple, and SaveFile prepares and reads back
 * the save files inside a temporary directory. The tests hold the command to three codes: 0 for
 * success, 1 when good input cannot be stored, and 2 for bad arguments, bad JSON or a save that
 * cannot be read. They also require that a refused command leaves existing files as they were.
 */
using Desktop;
using StandardAssets;

namespace Game.Tests.Save.Api;

public class SaveCommandTests
{
    private static (int Exit, string Out, string Err) Run(string stdin, params string[] args) =>
        Run(System.Text.Encoding.UTF8.GetBytes(stdin), args);

    /// <summary>
    /// Takes raw bytes so that a test can send malformed UTF-8 or a byte order mark; the string
    /// overload encodes its text first and adds no mark.
    /// </summary>
    private static (int Exit, string Out, string Err) Run(byte[] stdin, params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = SaveCommand.Run(args, new MemoryStream(stdin), stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void ShowThenWrite_ReproducesTheRecord()
    {
        using var dir = new TempDir();
        string original = dir.File("save.data"), copy = dir.File("copy.data");
        SaveData data = SaveCases.Make("full progress");
        // A NaN whose bits differ from those of float.NaN. The text "NaN" alone could not bring
        // these bits back, so the JSON has to carry them for the copy to match.
        data.time = BitConverter.Int32BitsToSingle(0x7FC00ABC);
        Assert.True(SaveFile.Write(data, original, out string error), error);

        var shown = Run("", "save", "show", original);
        var written = Run(shown.Out, "save", "write", copy);
        var shownAgain = Run("", "save", "show", copy);

        // Out is left out of this check because it holds the JSON; write, in contrast, must print
        // nothing at all.
        Assert.Equal((0, ""), (shown.Exit, shown.Err));
        Assert.Equal((0, "", ""), (written.Exit, written.Out, written.Err));
        Assert.Equal(shown.Out, shownAgain.Out);
        SaveAssert.FieldsEqual(data, SaveFile.Read(copy).Data);
    }

    /// <summary>
    /// Pairs input with a fragment the error must contain: an object cut short, a string where a
    /// number belongs, and a fraction inside a list, where the message has to give the index as
    /// well as the key.
    /// </summary>
    public static TheoryData<string, string> BadInput => new()
    {
        { "{\"money\": 5", "invalid JSON" },
        { "{\"gun\": \"rifle\"}", "gun" },
        { "{\"SphereSlots\": [0, 1.5]}", "SphereSlots[1]" },
    };

    [Theory]
    [MemberData(nameof(BadInput))]
    public void Write_ExitsWithTwoAndLeavesTheFile_WhenTheJsonIsBad(string json, string expected)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        Assert.True(SaveFile.Write(SaveCases.Make("full progress"), path, out string error), error);
        byte[] before = File.ReadAllBytes(path);

        var result = Run(json, "save", "write", path);

        Assert.Equal(2, result.Exit);
        Assert.Contains(expected, result.Err);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The listing must hold the save and nothing else, so a temporary file left by the refused
        // write would fail here.
        Assert.Equal(["save.data"], Directory.EnumerateFileSystemEntries(dir.Path).Select(Path.GetFileName));
    }

    /// <summary>
    /// The surrogate rows are plain ASCII escapes, so they pass as UTF-8 and fail only once the
    /// JSON string is decoded. In the third row 0xC3 announces a two-byte character but 0x28 cannot
    /// continue one. The fourth is a single byte over the limit, and the last is no input at all.
    /// </summary>
    public static TheoryData<byte[], string> BadBytes => new()
    {
        { "{\"\\ud800\": 1}"u8.ToArray(), "not valid Unicode" },
        { "{\"time\": \"\\udc00\"}"u8.ToArray(), "not valid Unicode" },
        { [(byte)'{', 0xC3, 0x28, (byte)'}'], "not UTF-8" },
        { new byte[SaveCommand.MaxInputBytes + 1], "more than" },
        { [], "invalid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Write_ExitsWithTwoAndNamesTheProblem_ForAnyBadInput(byte[] input, string expected)
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");

        var result = Run(input, "save", "write", path);

        Assert.Equal(2, result.Exit);
        Assert.Contains(expected, result.Err);
        // Trimming the final newline and splitting must leave one piece: the error is a single
        // line, with no stack trace after it.
        Assert.Single(result.Err.TrimEnd().Split('\n'));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void Write_StopsReadingAtTheLimit_WhenTheInputNeverEnds()
    {
        using var dir = new TempDir();
        // Read on this stream never returns 0, so a command that waited for the end of its input
        // would hang here.
        var endless = new EndlessStream();

        int exit = SaveCommand.Run(["save", "write", dir.File("save.data")], endless, new StringWriter(), new StringWriter());

        Assert.Equal(2, exit);
        // The command must have asked for at least the limit before refusing, and may overshoot it
        // by no more than 65536 bytes, which leaves room for reading in blocks.
        Assert.InRange(endless.Served, SaveCommand.MaxInputBytes, SaveCommand.MaxInputBytes + 65536);
    }

    [Fact]
    public void Write_AcceptsAByteOrderMark()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");

        // EF BB BF is the UTF-8 byte order mark, placed before an otherwise ordinary object.
        var result = Run([0xEF, 0xBB, 0xBF, .. "{\"money\": 31}"u8], "save", "write", path);

        Assert.Equal((0, ""), (result.Exit, result.Err));
        Assert.Equal(31, SaveFile.Read(path).Data.money);
    }

    [Fact]
    public void Write_RefusesWithOne_WhileARunningGameHoldsTheDirectory()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        Assert.True(SaveFile.Write(new SaveData { money = 5 }, path, out string error), error);
        // The lock a running game holds on its directory.
        using var game = new FileStream(dir.File(DataDirectory.LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        // The lock is held until the method ends, so both commands run against it. The JSON here
        // is good, which is why the refusal is 1 and not 2.
        var result = Run("{\"money\": 6}", "save", "write", path);
        var shown = Run("", "save", "show", path);

        Assert.Equal(1, result.Exit);
        Assert.Contains(dir.Path + " is in use", result.Err);
        Assert.Equal(5, SaveFile.Read(path).Data.money);
        Assert.Equal(0, shown.Exit); // reading is always allowed
    }

    /// <summary>Standard input that never ends, counting what it served.</summary>
    private sealed class EndlessStream : Stream
    {
        public long Served;
        /// <summary>
        /// Fills the whole requested range, so Served equals the bytes asked for. Spaces are legal
        /// JSON whitespace, so the content gives no reason to stop before the limit does.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Fill(buffer, (byte)' ', offset, count);
            Served += count;
            return count;
        }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Served; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    [Fact]
    public void Show_ExitsWithTwoAndMovesNothing_WhenTheFileIsMissingOrBad()
    {
        using var dir = new TempDir();
        string missing = dir.File("none.data"), bad = dir.File("bad.data");
        File.WriteAllBytes(bad, [0, 1, 2, 3]);

        var noFile = Run("", "save", "show", missing);
        var badFile = Run("", "save", "show", bad);

        Assert.Equal((2, ""), (noFile.Exit, noFile.Out));
        Assert.Contains(missing, noFile.Err);
        Assert.Equal((2, ""), (badFile.Exit, badFile.Out));
        Assert.Contains("unreadable", badFile.Err);
        Assert.Equal([0, 1, 2, 3], File.ReadAllBytes(bad));
        // SaveFile.Load would have moved the bad file to this name; show must only read.
        Assert.False(File.Exists(bad + ".bad"));
    }

    [Fact]
    public void Write_ExitsWithOne_WhenTheFileCannotBeWritten()
    {
        using var dir = new TempDir();
        string path = dir.File("save.data");
        // A directory in the file's place makes the write fail. The input "{}" is valid, since
        // missing keys take fresh values, so the 1 comes from the path and not from the JSON.
        Directory.CreateDirectory(path);

        var result = Run("{}", "save", "write", path);

        Assert.Equal(1, result.Exit);
        Assert.Contains(path, result.Err);
    }

    /// <summary>
    /// In turn: no arguments, no action, no file, an unknown action, one file too many, and a wrong
    /// first word.
    /// </summary>
    public static TheoryData<string[]> BadUsage => new()
    {
        new string[0],
        new[] { "save" },
        new[] { "save", "show" },
        new[] { "save", "print", "x.data" },
        new[] { "save", "show", "a.data", "b.data" },
        new[] { "load", "show", "a.data" },
    };

    [Theory]
    [MemberData(nameof(BadUsage))]
    public void Run_PrintsUsageAndExitsWithTwo_ForBadArguments(string[] args)
    {
        var result = Run("", args);

        Assert.Equal((2, ""), (result.Exit, result.Out));
        Assert.StartsWith("usage: lifespheres save show FILE", result.Err);
    }
}
