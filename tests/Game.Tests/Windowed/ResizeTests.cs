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

    /// <summary>
    /// This child's own window (found by its process id, so another game window on a shared screen is never taken for
    /// it) once it has been centred: the window is made at the corner and then centred, and a loaded machine may take
    /// many seconds to get there. Waits as long as the child lives, within the run's time-out; a child that ends
    /// first fails with what it said.
    /// </summary>
    private static async Task<FakeInput.Window> CentredWindow(ExecutableRunner.Child game)
    {
        var deadline = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < deadline)
        {
            if (game.HasExited)
            {
                var ended = game.Wait(TimeSpan.Zero);
                Assert.Fail($"the game ended (exit code {ended.ExitCode}) before its window appeared:\n{ended.StdErr}");
            }
            if (FakeInput.FindWindow("LifeSpheres", game.Id) is { X: > 0 } w) return w;
            await Task.Delay(50);
        }
        Assert.Fail($"no game window appeared in {Timeout.TotalSeconds:F0} s");
        return default;
    }

    /// <summary>
    /// Resizes the window and waits until it has kept the new size for a moment, resizing again if the game's own
    /// start-up set its size after the first request (a resize sent while the window settles can be undone).
    /// </summary>
    private static async Task ResizeAndHold(FakeInput.Window window, int width, int height)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        int held = 0;
        FakeInput.Resize(window, width, height);
        while (held < 6)
        {
            Assert.True(DateTime.UtcNow < deadline, $"the window did not keep the size {width} x {height}");
            await Task.Delay(50);
            var now = FakeInput.Refresh(window);
            Assert.True(now != null, "the game window went away");
            if (now.Value.Width == width && now.Value.Height == height) held++;
            else
            {
                held = 0;
                FakeInput.Resize(window, width, height);
            }
        }
    }

    /// <summary>
    /// F11 over the window, once its frames run (a key pressed while the game still boots may come before the game
    /// listens); pressed again only if the window has not taken the screen a while later.
    /// </summary>
    private static async Task Fullscreen(FakeInput.Window window)
    {
        await Task.Delay(1000);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            FakeInput.Focus(window);
            FakeInput.MoveTo(window.X + 270, window.Y + 480);
            await Task.Delay(200);
            FakeInput.Tap(F11);
            for (int i = 0; i < 100; i++)
            {
                await Task.Delay(50);
                if (FakeInput.Refresh(window) is not { Width: 540 }) return;
            }
        }
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public async Task AfterTheWindowChanges_TheInterfaceIsLaidOutForTheNewSize(string change, int width, int height)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        Skip.IfNot(FakeInput.Available, "the X test extension's library is not installed");
        var file = Path.Combine(ExecutableRunner.ScreenshotDirectory, "resize-" + change.Replace(' ', '-') + ".png");
        File.Delete(file);
        using var game = ExecutableRunner.Start(null, null, "--window", "540x960", "--frames", "360", "--screenshot", file);

        var window = await CentredWindow(game);
        switch (change)
        {
            case "F11":
                await Fullscreen(window);
                break;
            case "landscape and back":
                await ResizeAndHold(window, 960, 540);
                await ResizeAndHold(window, width, height);
                break;
            default:
                await ResizeAndHold(window, width, height);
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
