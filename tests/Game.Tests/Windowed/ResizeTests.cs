namespace Game.Tests.Windowed;

/// <summary>
/// The picture follows the window: after a resize or F11 the scene, the interface and the cameras are laid out
/// for the new size on the next frame, as if the game had started at that size.
/// </summary>
[Collection("Engine")]
public sealed class ResizeTests
{
    private const ulong F11 = 0xffc8;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    // PLAY, the menu's orange button.
    private static bool Play(byte r, byte g, byte b) => r > 220 && g is > 100 and < 170 && b < 90;

    // The title's cream letters, which stay in the top third on any shape.
    private static bool Cream(byte r, byte g, byte b) => r > 235 && g > 225 && b > 200;

    public static TheoryData<string, int, int> Changes => new()
    {
        { "landscape", 960, 540 },
        { "narrow portrait", 400, 960 },
        { "landscape and back", 540, 960 },
        { "F11", 0, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task AfterTheWindowChanges_TheInterfaceIsLaidOutForTheNewSize(string change, int width, int height)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        Skip.IfNot(FakeInput.Available, "the X test extension's library is not installed");
        var file = Path.Combine(ExecutableRunner.ScreenshotDirectory, "resize-" + change.Replace(' ', '-') + ".png");
        File.Delete(file);
        using var game = ExecutableRunner.Start(null, null, "--window", "540x960", "--frames", "360", "--screenshot", file);

        // The window is created at the corner and then centred; it is resized only once it has settled.
        (int X, int Y)? window = null;
        for (int i = 0; i < 600 && window is not { X: > 0 } && !game.HasExited; i++)
        {
            await Task.Delay(50);
            window = FakeInput.FindWindow("LifeSpheres");
        }
        Assert.True(window != null, "no game window appeared");
        await Task.Delay(1000);
        switch (change)
        {
            case "F11":
                window = FakeInput.FindWindow("LifeSpheres");
                FakeInput.MoveTo(window.Value.X + 270, window.Value.Y + 480);
                await Task.Delay(200);
                FakeInput.Tap(F11);
                break;
            case "landscape and back":
                Assert.True(FakeInput.Resize("LifeSpheres", 960, 540));
                await Task.Delay(700);
                Assert.True(FakeInput.Resize("LifeSpheres", width, height));
                break;
            default:
                Assert.True(FakeInput.Resize("LifeSpheres", width, height));
                break;
        }
        var run = game.Wait(Timeout);

        Assert.True(run.ExitCode == 0, "exit code " + run.ExitCode + "\n" + run.StdErr);
        Assert.True(File.Exists(file), "no screenshot: " + run.StdErr);
        var png = PngImage.Load(file);
        if (change == "F11")
        {
            // Borderless fullscreen takes the whole screen.
            Assert.True(png.Width > 540 && png.Height > 960, $"the picture is {png.Width} x {png.Height}");
        }
        else
        {
            Assert.Equal((width, height), (png.Width, png.Height));
        }
        var play = png.Centroid(Play);
        Assert.NotNull(play);
        Assert.True(Math.Abs(play.Value.X - png.Width / 2.0) < 6, $"PLAY is centred at x = {play.Value.X:F0} in a {png.Width} wide picture");
        Assert.InRange(play.Value.Y, png.Height * 0.55, png.Height * 0.9);
        var title = png.Centroid(Cream);
        Assert.NotNull(title);
        Assert.True(title.Value.Y < png.Height / 3.0, $"the title is at y = {title.Value.Y:F0} of {png.Height}");
        Assert.True(Math.Abs(title.Value.X - png.Width / 2.0) < 0.08 * png.Width, $"the title is at x = {title.Value.X:F0} of {png.Width}");
    }
}
