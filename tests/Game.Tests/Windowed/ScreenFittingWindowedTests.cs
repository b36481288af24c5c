namespace Game.Tests.Windowed;

/// <summary>
/// The menu drawn in windows of three shapes: on narrow ones the interface scales with the width, on wide ones with
/// the height, so the play button keeps its share of the width, or of the height. The pictures are saved for a look.
/// </summary>
[Collection("Engine")]
public sealed class ScreenFittingWindowedTests
{
    [SkippableTheory]
    [InlineData("9x16", 450, 800, true)]
    [InlineData("3x4", 600, 800, false)]
    [InlineData("9x19.5", 369, 800, true)]
    public void Menu_FitsTheWindowsShape(string shape, int w, int h, bool byWidth)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        using var dir = new TestDataDir("fit");
        var file = Path.Combine(ExecutableRunner.ScreenshotDirectory, "menu-" + shape + ".png");
        File.Delete(file);

        var run = ExecutableRunner.Run(TimeSpan.FromSeconds(120), "--frames", "200", "--screenshot", file, "--window", w + "x" + h, "--data-dir", dir.Path);

        Assert.True(run.ExitCode == 0, run.StdErr);
        var png = PngImage.Load(file);
        Assert.Equal((w, h), (png.Width, png.Height));
        // The play button's orange face, in the lower part of the screen where nothing else is that orange.
        int x0 = int.MaxValue, x1 = -1;
        for (int y = h * 6 / 10; y < h * 85 / 100; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b) = png.Pixel(x, y);
                if (r > 235 && g is > 120 and < 170 && b < 90) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
            }
        Assert.True(x1 > x0, "no play button found");
        float width = x1 - x0 + 1;
        float share = byWidth ? width / w : width / h;
        float expected = byWidth ? 420f / 720f : 420f / 1280f;
        Assert.InRange(share, expected * 0.95f, expected * 1.05f);
        Assert.InRange((x0 + x1) / 2f, w / 2f - 3f, w / 2f + 3f);
    }
}
