/// <summary>The panel button, pressed through the event system as a player presses it.</summary>
[Collection("Engine")]
public sealed class PanelButtonTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private const float Dt = 1f / 60f;
    private int _clicks;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds a canvas, an event system and a 300 × 120 button whose action adds one to _clicks.
    /// The rest scale and both flags are set before the frame step, so the first frame already runs
    /// with them.
    /// </summary>
    private ButtonClick Button(Vector3 restScale, bool singleClick = false, bool callOnHold = false)
    {
        var canvas = UiKit.Canvas("Canvas", 0);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var b = UiKit.Button("Test Button", canvas.transform, "OK", UiKit.Accent, UiKit.Center, Vector2.Zero, new Vector2(300, 120), () => _clicks++);
        b.transform.localScale = restScale;
        b.singleClick = singleClick;
        b.callOnHold = callOnHold;
        Engine.Step(Dt);
        return b;
    }

    /// <summary>
    /// Looked up by name on each read, so the name must match the one given in Button(), and a
    /// button must have been built first.
    /// </summary>
    private static Vector2 Center => UIQuery.ScreenCenterOf("Test Button").Value;

    /// <summary>
    /// Only a stepped frame lets the event system see the new pointer state, so Down and Up each
    /// set the pointer and then run one frame. A click therefore takes both calls.
    /// </summary>
    private static void Down()
    {
        Input.SetPointer(Center, true);
        Engine.Step(Dt);
    }

    private static void Up()
    {
        Input.SetPointer(Center, false);
        Engine.Step(Dt);
    }

    [Fact]
    public void SingleClickPressedTwice_ActsOnce_ButAnimatesBothPresses()
    {
        var b = Button(Vector3.One, singleClick: true);
        // Each round checks the animation as well as the click, because the flag must swallow the
        // second action without swallowing its visual response.
        for (int press = 0; press < 2; press++)
        {
            Down();
            Assert.True(b.startAnimate);
            Assert.True(b.transform.localScale.X < 1f);
            Up();
            // Half a second of frames lets the scale return to rest; without it the equality below
            // would see a button still growing, and the second press would start from a shrunken
            // one.
            for (int i = 0; i < 30; i++) Engine.Step(Dt);
            Assert.Equal(Vector3.One, b.transform.localScale);
        }
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void PlainButton_ActsOnEveryClick_NotOnPress()
    {
        Button(Vector3.One);
        Down();
        // The pointer is down but not yet released, so a count of one here would mean the action
        // ran on press.
        Assert.Equal(0, _clicks);
        Up();
        Assert.Equal(1, _clicks);
        Down();
        Up();
        Assert.Equal(2, _clicks);
    }

    [Fact]
    public void CallOnHold_ActsOnPress_AndNotAgainOnClick()
    {
        Button(Vector3.One, callOnHold: true);
        Down();
        // The count is already one while the pointer is still held; the release that follows
        // completes a click, which must add nothing.
        Assert.Equal(1, _clicks);
        Up();
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void Act_PlaysALightHaptic_EvenWithoutTargets()
    {
        var b = Button(Vector3.One);
        // With no listener left, the haptic can only come from the button itself. The flag on the
        // next line has to be true, because a pulse asked for while it is false is dropped.
        b.onClick.RemoveAllListeners();
        GameManager.canPlayHaptic = true;
        Down();
        Up();
        Assert.Equal(1, Haptics.PlayedCount);
        Assert.Equal((int)SA.HapticTypes.LightImpact, Haptics.Recent.Single().Kind);
    }

    /// <summary>
    /// Rest scale 2 shows that the target is relative to rest: it shrinks to 1.75, not to 0.875.
    /// The third case stops game time altogether.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(1f, 0f)] // real time: the press animates while the game is paused
    public void PressAnimation_ShrinksAtThreePerSecondTowardsSevenEighths_AndReturnsToRest(float rest, float timeScale)
    {
        var restScale = new Vector3(rest, rest, rest);
        var b = Button(restScale);
        Time.timeScale = timeScale;
        // Down runs one frame, so the distance checked next is 3 / 60 = 0.05 for either rest
        // scale. It is the length of the vector: each of the three axes moves only about 0.029.
        Down();
        // The first frame moves the scale by 3 × the frame time.
        Assert.Equal(3f * Dt, Vector3.Distance(restScale, b.transform.localScale), 4);
        // Two seconds is far more than the shrink needs: from rest 1 the distance is 0.125 × √3 ≈
        // 0.217, about 0.07 s at three per second. The extra frames show that the scale stops
        // exactly at seven eighths and stays there while held.
        for (int i = 0; i < 120; i++)
        {
            Input.SetPointer(Center, true);
            Engine.Step(Dt);
        }
        Assert.Equal(restScale * 0.875f, b.transform.localScale);
        Up();
        for (int i = 0; i < 120; i++) Engine.Step(Dt);
        Assert.Equal(restScale, b.transform.localScale);
        // Both animation flags must end cleared, so that a button at rest is no longer animating
        // in either direction.
        Assert.False(b.startAnimate);
        Assert.False(b.animateUp);
    }
}

/// <summary>The level captions of the level, win and lose panels.</summary>
[Collection("Engine")]
public sealed class LevelCaptionTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The Text is added before GetCurrentLevel and textType is set before the frame step, so the
    /// caption is written during that one frame and can be read on return.
    /// </summary>
    private static Text Caption(GetCurrentLevel.TextType type)
    {
        var go = new GameObject("Caption", typeof(RectTransform));
        var text = go.AddComponent<Text>();
        go.AddComponent<GetCurrentLevel>().textType = type;
        Engine.Step(1f / 60f);
        return text;
    }

    /// <summary>
    /// The saved level counts from zero, so index 4 is shown as level 5. A win raises it to 5,
    /// which the completed caption prints as it is and the level caption prints plus one, giving 6.
    /// A loss leaves it at 4, so the failed caption also adds one.
    /// </summary>
    [Theory]
    [InlineData(null, GetCurrentLevel.TextType.level, "LEVEL 5")]
    [InlineData(true, GetCurrentLevel.TextType.levelCompleted, "LEVEL 5 COMPLETED!")]
    [InlineData(false, GetCurrentLevel.TextType.levelFailed, "LEVEL 5 FAILED!")]
    [InlineData(true, GetCurrentLevel.TextType.level, "LEVEL 6")] // the level caption already names the next level
    public void CaptionAtLevelIndexFour_NamesTheLevelJustPlayed(bool? result, GetCurrentLevel.TextType type, string expected)
    {
        SA.SaveData.level = 4;
        // A null result means no game is played, so the caption is read from the saved level
        // alone.
        if (result.HasValue)
        {
            SA.StartGame(false);
            SA.EndGame(result.Value, 0, false, false);
        }
        Assert.Equal(expected, Caption(type).text);
    }

    [Fact]
    public void CaptionTexts_ComeFromTheSettings()
    {
        var ui = SA.Settings.uiSettings;
        (ui.levelText, ui.levelCompletedText, ui.levelFailedText) = ("NIVEAU", "GAGNÉ", "PERDU");
        // No game is played here, so all three captions read index 2: the level and failed texts
        // add one and show 3, while the completed text shows 2, since it counts on a win having
        // raised the level already.
        SA.SaveData.level = 2;
        Assert.Equal(("NIVEAU 3", "NIVEAU 2 GAGNÉ", "NIVEAU 3 PERDU"), (Caption(GetCurrentLevel.TextType.level).text,
            Caption(GetCurrentLevel.TextType.levelCompleted).text, Caption(GetCurrentLevel.TextType.levelFailed).text));
    }

    [Fact]
    public void CaptionWithoutText_DoesNothing()
    {
        // The object has no Text to write to; the component must get through its first frame
        // without logging an error.
        new GameObject("Caption").AddComponent<GetCurrentLevel>();
        Engine.Step(1f / 60f);
        Assert.DoesNotContain(Debug.Entries, e => e.Level == LogLevel.Error);
    }
}
