namespace Game.Tests.Windowed;

/// <summary>
/// Renders real frames of the game and of each showcase scene under a display and checks the saved pictures.
/// The screenshots land in TestResults/screenshots at the repository root for a person to look at.
/// </summary>
[Collection("Engine")]
public sealed class ScreenshotTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string> { "game" };
        foreach (var name in DemoScenes.All.Keys) data.Add(name);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Scenes))]
    public void Screenshot_ShowsARenderedFrame_WhenTheSceneRunsInAWindow(string scene)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        Skip.If(scene != "game" && !DrawsAnything(scene), "the '" + scene + "' showcase builds no camera yet");
        var file = Path.Combine(ExecutableRunner.ScreenshotDirectory, scene + ".png");
        File.Delete(file);
        var args = new List<string> { "--frames", "45", "--screenshot", file, "--window", "540x960" };
        if (scene != "game") { args.Add("--demo"); args.Add(scene); }

        var run = ExecutableRunner.Run(Timeout, args.ToArray());

        Assert.False(run.TimedOut, "the executable did not finish in time");
        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.StdErr);
        Assert.True(File.Exists(file), "no screenshot written");
        var png = PngImage.Load(file);
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);
        Assert.True(png.DistinctColours() > 40, "the picture is (nearly) one flat colour");
    }

    /// <summary>Builds the showcase headlessly: one without a camera has no picture to judge.</summary>
    private static bool DrawsAnything(string scene)
    {
        GameStatics.ResetAll();
        using var dir = new TestDataDir("shot");
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = dir.Path, Demo = scene });
        host.Step(2);
        bool any = Platform.Camera.allCameras.Count > 0;
        GameStatics.ResetAll();
        return any;
    }

    [SkippableFact]
    public void CameraShowcase_ShowsPlusXOnTheRightOfTheScreen_WhileBlendingBetweenRigs()
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        // The showcase switches to the top-down rig 1 s in and blends for half a second; windowed test runs
        // advance a fixed 1/60 s a frame, so frame 75 (1.25 s) falls in the middle of that blend on any machine.
        var file = Path.Combine(ExecutableRunner.ScreenshotDirectory, "cameras-blend.png");
        File.Delete(file);

        var run = ExecutableRunner.Run(Timeout, "--demo", "cameras", "--frames", "75", "--screenshot", file, "--window", "540x960");

        Assert.True(run.ExitCode == 0, run.StdErr);
        var png = PngImage.Load(file);
        // Below the inset (top fifth), the red marker stands at +X and the blue one at −X.
        int below = png.Height / 4;
        var red = png.MeanX((r, g, b) => r > 150 && g < 70 && b < 70, below);
        var blue = png.MeanX((r, g, b) => b > 150 && r < 70 && g < 110, below);
        Assert.NotNull(red);
        Assert.NotNull(blue);
        Assert.True(red > png.Width / 2.0, $"red marker centre at x = {red:F0}, expected right of the middle");
        Assert.True(blue < png.Width / 2.0, $"blue marker centre at x = {blue:F0}, expected left of the middle");
    }
}
