/*
 * Starts the game's executable in conditions that must stop it and checks how it ends. Each test
 * sets up one obstacle, such as an unusable display, a path that is a file, broken content or a
 * data directory already held, then runs the program through ExecutableRunner with a shared time
 * limit. The captured result goes to AssertOneLineFailure, which holds the common contract, while
 * the tests supply the fragments that the message must name. Files live in disposable test
 * directories, so a failed start can also be checked for what it left on disk.
 */
using Game.Tests.Windowed;
using StandardAssets;

namespace Game.Tests.Api;

/// <summary>How the executable stops when it cannot run: one line that says why, exit code 1, no stack trace.</summary>
public sealed class ExecutableFailureTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The checks run from the coarsest to the finest: a run that timed out has no meaningful exit
    /// code, and the message is examined only once the code is known to be 1. Each expected
    /// fragment may stand anywhere in the line.
    /// </summary>
    private static void AssertOneLineFailure(ExecutableRunner.Result run, params string[] expected)
    {
        Assert.False(run.TimedOut, "the executable did not stop");
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}, stderr: {run.StdErr}");
        // Trimming removes the final newline, which would otherwise count as a second line. Empty
        // output still splits into one empty entry, so it passes the count and fails at the prefix
        // check.
        var lines = run.StdErr.TrimEnd().Split('\n');
        Assert.True(lines.Length == 1, "expected one line, got:\n" + run.StdErr);
        Assert.StartsWith("lifespheres: ", lines[0]);
        foreach (var e in expected) Assert.Contains(e, lines[0]);
    }

    /// <summary>
    /// The null row expects the message for an unset variable; the other names a display that
    /// cannot be reached and expects its name back in the message.
    /// </summary>
    public static TheoryData<string, string> Displays => new()
    {
        { null, "DISPLAY is not set" },
        { ":4711", "cannot connect to the display :4711" },
    };

    [Theory]
    [MemberData(nameof(Displays))]
    public void WithoutAUsableDisplay_TheWindowedGameSaysHowToGoOn(string display, string why)
    {
        var run = ExecutableRunner.Run(Timeout, new Dictionary<string, string> { ["DISPLAY"] = display }, "--frames", "10");

        AssertOneLineFailure(run, why, "--headless", "xvfb-run");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void ADataDirectoryThatIsAFile_StopsTheStart(bool headless)
    {
        // The window may open before the directory is proved; the run ends all the same.
        Skip.IfNot(headless || ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        using var dir = new TestDataDir("cli");
        string file = dir.File("not-a-directory");
        // The content is a marker: reading it back at the end shows that the refused start did not
        // overwrite the file.
        File.WriteAllText(file, "x");

        var run = headless
            ? ExecutableRunner.Run(Timeout, "--headless", "--frames", "10", "--data-dir", file)
            : ExecutableRunner.Run(Timeout, "--frames", "10", "--data-dir", file);

        AssertOneLineFailure(run, file, "is a file");
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void AScreenshotPathThatCannotBeWritten_IsRefusedBeforeTheFirstFrame()
    {
        using var dir = new TestDataDir("cli");
        string blocker = dir.File("file");
        File.WriteAllText(blocker, "x");
        // A path below a regular file cannot be created whatever the user's permissions, so the
        // refusal does not depend on the account running the tests.
        string shot = Path.Combine(blocker, "shot.png");

        // No display is needed: the path is checked before any window is asked for.
        var run = ExecutableRunner.Run(Timeout, new Dictionary<string, string> { ["DISPLAY"] = null }, "--frames", "100000", "--screenshot", shot);

        AssertOneLineFailure(run, "--screenshot", shot);
    }

    [Fact]
    public void ABrokenContentFile_StopsTheGameWithItsMessageOnly()
    {
        using var copy = new TestDataDir("broken-build");
        // The build is copied so that the broken level file never touches the output the other
        // tests run from. The .json files go along because the runtime reads its configuration
        // from beside the .dll.
        foreach (var f in Directory.EnumerateFiles(AppContext.BaseDirectory).Where(f => f.EndsWith(".dll") || f.EndsWith(".json")))
            File.Copy(f, Path.Combine(copy.Path, Path.GetFileName(f)));
        CopyTree(Path.Combine(AppContext.BaseDirectory, "content"), Path.Combine(copy.Path, "content"));
        // This is well-formed JSON with a word in place of a number, so the complaint has to come
        // from reading the field and not from the syntax.
        File.WriteAllText(Path.Combine(copy.Path, "content", "Levels", "levels.json"), "{\"version\": 1, \"levelCount\": \"five\"}");

        var quiet = ExecutableRunner.RunBuild(Timeout, null, Path.Combine(copy.Path, "lifespheres.dll"), "--headless", "--frames", "10");
        var verbose = ExecutableRunner.RunBuild(Timeout, null, Path.Combine(copy.Path, "lifespheres.dll"), "--headless", "--frames", "10", "--verbose");

        AssertOneLineFailure(quiet, "levels.json", "levelCount");
        // With --verbose only the exit code and the field name are checked; the output may run
        // over several lines.
        Assert.Equal(1, verbose.ExitCode);
        Assert.Contains("levelCount", verbose.StdErr);
    }

    private static void CopyTree(string from, string to)
    {
        // The directory must exist before files are copied into it. File.Copy refuses to
        // overwrite, so the target has to be fresh.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.EnumerateFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.EnumerateDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    [Fact]
    public async Task ASecondGameOnTheSameDataDirectory_SaysWhichDirectoryIsInUse_AndTheSaveSurvives()
    {
        using var dir = new TestDataDir("two-games");
        string lockFile = dir.File(DataDirectory.LockFileName);
        string save = dir.File("save.data");

        // No --frames is given, so the first game keeps running until the using block disposes it.
        using (var first = ExecutableRunner.Start(null, null, "--headless", "--autoplay", "--data-dir", dir.Path))
        {
            // The first game saves as its bot plays; by then it holds the directory.
            var deadline = DateTime.UtcNow + Timeout;
            while (!File.Exists(save) && !first.HasExited && DateTime.UtcNow < deadline) await Task.Delay(50);
            // The wait also ends when the game exits or the deadline passes; this assertion tells
            // those cases from a real save.
            Assert.True(File.Exists(save), "the first game never saved");

            var second = ExecutableRunner.Run(Timeout, "--headless", "--frames", "600", "--autoplay", "--data-dir", dir.Path);

            AssertOneLineFailure(second, dir.Path, "in use");
            Assert.False(first.HasExited, "the first game stopped");
        }

        // The lock file outlives the killed game, yet the third start below succeeds, so its mere
        // presence does not mark the directory as taken.
        Assert.True(File.Exists(lockFile));
        Assert.Equal(SaveLoadStatus.Loaded, SaveFile.Read(save).Status);
        // Killed, the first game let go of the directory; the next start takes it and clears what the kill left.
        var third = ExecutableRunner.Run(Timeout, "--headless", "--frames", "30", "--data-dir", dir.Path);
        Assert.True(third.ExitCode == 0, third.StdErr);
        Assert.Empty(Directory.EnumerateFiles(dir.Path, "*.tmp"));
        Assert.Equal(SaveLoadStatus.Loaded, SaveFile.Read(save).Status);
    }
}
