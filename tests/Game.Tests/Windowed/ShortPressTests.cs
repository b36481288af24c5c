namespace Game.Tests.Windowed;

/// <summary>A key tap or a click shorter than a frame still reaches the game, as it does for a person.</summary>
[Collection("Engine")]
public sealed class ShortPressTests
{
    private const ulong Return = 0xff0d;

    public static TheoryData<string> Presses => new() { "click on PLAY", "Enter on the menu" };

    [SkippableTheory]
    [MemberData(nameof(Presses))]
    public async Task APressShorterThanAFrame_StartsTheLevel(string press)
    {
        Skip.IfNot(ExecutableRunner.HasDisplay, "no DISPLAY: windowed tests need a screen (run under xvfb-run)");
        Skip.IfNot(FakeInput.Available, "the X test extension's library is not installed");
        using var dir = new TestDataDir("short-press");
        string events = dir.File("events.jsonl");
        using var game = ExecutableRunner.Start(null, null, "--window", "540x960", "--data-dir", dir.Path);

        (int X, int Y)? window = null;
        for (int i = 0; i < 600 && window is not { X: > 0 } && !game.HasExited; i++)
        {
            await Task.Delay(100);
            window = FakeInput.FindWindow("LifeSpheres");
        }
        Assert.True(window != null, "no game window appeared");
        // The window is centred only after it was created; the menu comes after the boot and its fade. A tap
        // every second until the level starts: the old input lost every one of them, however long it waited.
        await Task.Delay(TimeSpan.FromSeconds(1));
        window = FakeInput.FindWindow("LifeSpheres");
        // PLAY sits 300 of 1280 design units above the bottom, centred: (270, 735) in a 540 x 960 window.
        FakeInput.MoveTo(window.Value.X + 270, window.Value.Y + 735);
        bool started = false;
        for (int i = 0; i < 60 && !started && !game.HasExited; i++)
        {
            if (press == "click on PLAY") FakeInput.Click();
            else FakeInput.Tap(Return);
            await Task.Delay(1000);
            started = File.Exists(events) && File.ReadAllText(events).Contains("\"name\":\"levelStart\"");
        }
        Assert.True(started, $"the press did not start the level (window at {window})");
    }
}
