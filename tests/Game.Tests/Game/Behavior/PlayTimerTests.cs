/// <summary>The play timer since the last purchase, carried in the save record across scenes.</summary>
[Collection("Engine")]
public sealed class PlayTimerTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Runs s seconds as quarter-second frames, so 30 becomes 120 steps. A quarter is exact in
    /// binary, which lets the tests compare float sums for equality; s should be a multiple of
    /// 0.25.
    /// </summary>
    private static void Seconds(float s)
    {
        for (int i = 0; i < (int)MathF.Round(s / 0.25f); i++) Engine.Step(0.25f);
    }

    [Fact]
    public void SavedTwelvePointFive_ContinuesFromThere_InScaledTime()
    {
        // The record is set before the timer is added, so the timer has a value to continue from.
        SA.SaveData.time = 12.5f;
        var tm = new GameObject("Timer").AddComponent<TimeManager>();
        Seconds(1f);
        Assert.Equal(13.5f, tm.timer);
        Time.timeScale = 0.5f;
        // Eight frames of 0.25 at half speed add 0.125 each, 1 second in all, taking 13.5 to 14.5.
        Seconds(2f);
        Assert.Equal(14.5f, tm.timer);
    }

    [Fact]
    public void ResetTimer_ZeroesTimerAndRecord_AndSaves()
    {
        var tm = new GameObject("Timer").AddComponent<TimeManager>();
        Seconds(30f);
        Assert.Equal(30f, tm.timer);
        tm.ResetTimer();
        Assert.Equal((0f, 0f), (tm.timer, SA.SaveData.time));
        // Reading the file back shows that the reset reached the disk and not only the record in
        // memory.
        Assert.Equal(0f, StandardAssets.SaveFile.Load(_f.SavePath).Data.time);
    }

    [Fact]
    public void SceneReload_SavesTheTimerBeforeTheNewSceneReadsIt()
    {
        // The factory builds a fresh timer on each load, so the only way the count can pass from
        // one to the next is the save record.
        SceneManager.RegisterScene(1, "Game", () => new GameObject("Timer").AddComponent<TimeManager>());
        SceneManager.LoadSceneImmediate(1);
        var old = TimeManager.instance;
        Seconds(2f);
        // LoadScene only requests the change, which happens within the next step. The old timer
        // therefore reaches 2 + 0.25 = 2.25 before it is destroyed and stores that value.
        SceneManager.LoadScene(1);
        Engine.Step(0.25f); // the old timer counts this frame, then the scene is replaced
        // The local still refers to the old component, so this relies on the engine's == treating
        // a destroyed object as null.
        Assert.True(old == null);
        Assert.Equal(2.25f, SA.SaveData.time);
        Assert.Equal(2.25f, StandardAssets.SaveFile.Load(_f.SavePath).Data.time);
        // The new timer starts from the stored 2.25 and adds this frame, giving 2.5. Had it read
        // the record before the old one wrote it, the 2.25 seconds would be missing.
        Engine.Step(0.25f);
        Assert.NotSame(old, TimeManager.instance);
        Assert.Equal(2.5f, TimeManager.instance.timer);
    }

    [Fact]
    public void Disabled_StoresTheTimer()
    {
        var tm = new GameObject("Timer").AddComponent<TimeManager>();
        Seconds(3f);
        // Switching the component off is enough to write the time to the file; no scene change or
        // reset is involved.
        tm.enabled = false;
        Assert.Equal(3f, StandardAssets.SaveFile.Load(_f.SavePath).Data.time);
    }

    [Fact]
    public void FinishedRun_DoesNotCarryItsPlayTimeIntoTheNextLevel()
    {
        new GameObject("Events").AddComponent<EventScript>();
        SceneManager.RegisterScene(1, "Game", () =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<GameManager>();
            go.AddComponent<TimeManager>();
        });
        SceneManager.LoadSceneImmediate(1);
        Seconds(40f);
        SA.StartGame(false);
        // Finishing has to leave a stored time of 0, or the 40 seconds played would come back in
        // the next level.
        GameManager.instance.FinishGame();
        Assert.Equal(0f, StandardAssets.SaveFile.Load(_f.SavePath).Data.time);
        Seconds(3f); // the win panel (the timer runs on every screen); then the next level
        SceneManager.LoadScene(1);
        Engine.Step(0.25f);
        Engine.Step(0.25f);
        // Only time after the finish counts: 3 seconds on the panel, 0.25 in the frame that
        // changes scene and 0.25 in the new scene. A carried run would give 43.5.
        Assert.Equal(3.5f, TimeManager.instance.timer);
    }
}

/// <summary>Screen factors of the settings component and its example values.</summary>
[Collection("Engine")]
public sealed class SettingsScriptTests
{
    /// <summary>
    /// The factors are static and are kept once set, so a value from an earlier test would
    /// otherwise decide the results here.
    /// </summary>
    public SettingsScriptTests() => GameStatics.ResetAll();

    [Fact]
    public void FullHdPortrait_GivesTwoThirds_AndALaterComponentKeepsThem()
    {
        // The expected 0.6667 equals 720 / 1080 and 1280 / 1920. The second component is added at
        // 720 by 1280, where the same ratios would be 1, so an unchanged 0.6667 proves the factors
        // were not worked out again.
        Screen.width = 1080;
        Screen.height = 1920;
        try
        {
            var first = new GameObject("Settings").AddComponent<SettingsScript>();
            Assert.Equal(0.6667f, SettingsScript.mulX, 4);
            Assert.Equal(0.6667f, SettingsScript.mulY, 4);
            Assert.Same(first, SettingsScript.instance);
            Screen.width = 720;
            Screen.height = 1280;
            var second = new GameObject("Settings").AddComponent<SettingsScript>();
            Assert.Same(second, SettingsScript.instance);
            Assert.Equal((0.6667f, 0.6667f), (MathF.Round(SettingsScript.mulX, 4), MathF.Round(SettingsScript.mulY, 4)));
            Assert.Equal(0.01f, SettingsScript.sens);
        }
        finally
        {
            // Screen size is static as well, so it is put back even when an assertion fails, or
            // later tests would run at the wrong size.
            Screen.width = 720;
            Screen.height = 1280;
        }
    }

    [Fact]
    public void AddValues_RefillsFromTheExampleFields_InOrder()
    {
        var s = new GameObject("Settings").AddComponent<SettingsScript>();
        // The stale key must vanish, which shows that AddValues empties the collection before
        // filling it. Changing exampleInt to 4 shows that the fields are read at the time of the
        // call.
        s.values["stale"] = 1;
        s.exampleInt = 4;
        s.AddValues();
        Assert.Equal(new[] { "exampleInt", "exampleFloat", "exampleString" }, s.values.Keys);
        Assert.Equal(new object[] { 4, 2.3f, "testString" }, s.values.Values);
    }
}
