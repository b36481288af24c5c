/*
 * Checks option parsing at two levels: directly through CommandLine.Parse, and by running the
 * built executable and reading its exit code and stderr. Parse reports failure by returning null
 * with a message in its out parameter, so the direct tests look at both results or at the fields
 * of the returned options. The process tests expect exit code 2 for refused input and 0 for a
 * finished headless run.
 */
using Desktop;
using Game.Tests.Windowed;

namespace Game.Tests.Api;

public sealed class CommandLineTests
{
    /// <summary>
    /// Stands in for the demo list that Parse receives from its caller; "cameras" is accepted
    /// because it is here, "nosuch" is refused because it is not.
    /// </summary>
    private static readonly string[] Demos = { "cameras", "physics" };

    /// <summary>
    /// Besides malformed values, the rows cover combinations: --levels needs --autoplay, a replay
    /// excludes recording, autoplay and a seed, and --dump-frame is refused without --frames or
    /// with --headless.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "-1")]
    [InlineData("--frames", "ten")]
    [InlineData("--seed", "1.5")]
    [InlineData("--window", "540")]
    [InlineData("--window", "0x960")]
    [InlineData("--window", "540x960x2")]
    [InlineData("--demo", "nosuch")]
    [InlineData("--headless", "--screenshot", "a.png")]
    [InlineData("--levels", "2")]
    [InlineData("--autoplay", "--levels", "0")]
    [InlineData("--record", "a.rep", "--replay", "b.rep")]
    [InlineData("--replay", "b.rep", "--autoplay")]
    [InlineData("--replay", "b.rep", "--seed", "3")]
    [InlineData("--record", "a.rep", "--demo", "cameras")]
    [InlineData("--msaa", "4")]
    [InlineData("--msaa")]
    [InlineData("--fps-cap", "-1")]
    [InlineData("--dump-frame", "f.bin")]
    [InlineData("--dump-frame", "f.bin", "--frames", "30", "--headless")]
    public void Parse_Refuses_WhenAnOptionIsUnknownOrItsValueIsBad(params string[] args)
    {
        var o = CommandLine.Parse(args, Demos, out string error);

        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Parse_ReadsEveryOption()
    {
        // The seed may be negative, unlike the frame count, for which -1 is refused above.
        var o = CommandLine.Parse(new[] { "--frames", "600", "--seed", "-7", "--data-dir", "D", "--window", "720x1280",
            "--screenshot", "f.png", "--autoplay", "--demo", "cameras", "--stats" }, Demos, out _);

        Assert.NotNull(o);
        Assert.Equal(600, o.Frames);
        Assert.Equal(-7, o.Seed);
        Assert.Equal("D", o.DataDir);
        Assert.Equal((720, 1280), (o.Width, o.Height));
        Assert.Equal("f.png", o.Screenshot);
        Assert.True(o.Autoplay && o.Stats && !o.Headless);
        Assert.Equal("cameras", o.Demo);
        // Null means the switch was not given, which stays distinct from an explicit "off" or a
        // cap of 0.
        Assert.Null(o.Msaa);
        Assert.Null(o.FpsCap);
    }

    [Theory]
    [InlineData("on", "0", true, 0)]
    [InlineData("off", "144", false, 144)]
    public void Parse_ReadsTheDrawingSwitches(string msaa, string cap, bool expectMsaa, int expectCap)
    {
        // --frames 5 is needed here because --dump-frame is refused without it.
        var o = CommandLine.Parse(new[] { "--msaa", msaa, "--fps-cap", cap, "--pass-times", "--frames", "5", "--dump-frame", "f.bin" }, Demos, out _);

        Assert.Equal(expectMsaa, o.Msaa);
        Assert.Equal(expectCap, o.FpsCap);
        Assert.True(o.PassTimes);
        Assert.Equal("f.bin", o.DumpFrame);
    }

    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--frames", "x")]
    [InlineData(0, "--headless", "--frames", "30")]
    [InlineData(0, "--headless", "--frames", "30", "--demo", "cameras")]
    public void Executable_ExitsWithTheDocumentedCode(int expected, params string[] args)
    {
        var run = ExecutableRunner.Run(TimeSpan.FromSeconds(60), args);

        // Assert.True is used instead of Assert.Equal so that a failure shows the process's
        // stderr.
        Assert.True(expected == run.ExitCode, $"exit {run.ExitCode}, stderr: {run.StdErr}");
        if (expected == 2) Assert.Contains("usage: lifespheres", run.StdErr);
    }

    [Fact]
    public void Replay_RefusesADamagedFile_WithOneLineAndExitCode2()
    {
        var dir = Directory.CreateTempSubdirectory("lifespheres-cli-").FullName;
        try
        {
            var rep = Path.Combine(dir, "bad.rep");
            // The file opens with a readable tag and two control bytes, then holds text that is no
            // replay.
            File.WriteAllBytes(rep, "LSREPLAY\u0001\u0000garbage"u8.ToArray());

            var run = ExecutableRunner.Run(TimeSpan.FromSeconds(60), "--headless", "--replay", rep, "--data-dir", Path.Combine(dir, "d"));

            Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}, stderr: {run.StdErr}");
            // Dropping empty entries keeps the trailing newline from counting as a second line.
            var lines = run.StdErr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains("is not a playable replay", lines[0]);
            // A refused replay must not leave a save behind in the data directory.
            Assert.False(File.Exists(Path.Combine(dir, "d", "save.data")));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
