using Desktop;
using Game.Tests.Windowed;

namespace Game.Tests.Api;

public sealed class CommandLineTests
{
    private static readonly string[] Demos = { "cameras", "physics" };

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
    public void Parse_Refuses_WhenAnOptionIsUnknownOrItsValueIsBad(params string[] args)
    {
        var o = CommandLine.Parse(args, Demos, out string error);

        Assert.Null(o);
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Parse_ReadsEveryOption()
    {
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
    }

    [Theory]
    [InlineData(2, "--no-such-option")]
    [InlineData(2, "--frames", "x")]
    [InlineData(0, "--headless", "--frames", "30")]
    [InlineData(0, "--headless", "--frames", "30", "--demo", "cameras")]
    public void Executable_ExitsWithTheDocumentedCode(int expected, params string[] args)
    {
        var run = ExecutableRunner.Run(TimeSpan.FromSeconds(60), args);

        Assert.True(expected == run.ExitCode, $"exit {run.ExitCode}, stderr: {run.StdErr}");
        if (expected == 2) Assert.Contains("usage: lifespheres", run.StdErr);
    }
}
