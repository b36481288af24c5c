/// <summary>
/// Checks the rules for starting, ending and saving a game, and the haptic throttle, timer, path
/// and colour helpers, all through the static SA class. The constructor puts recorders into the
/// panel hooks, so opening a panel only adds an entry to _panels and no panel manager is needed.
/// Tests start a game, end it, step frames where a delay matters, then read the record in memory,
/// the save file or the log. Since that state is static, the fixture is disposed after each test,
/// and the shared collection keeps these classes from running in parallel.
/// </summary>
[Collection("Engine")]
public sealed class GameShellTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly List<string> _panels = new();

    public GameShellTests()
    {
        // Win and lose entries carry the real time at which they opened, so a test can check the
        // delay as well as the kind of panel.
        ShellHooks.OpenWinPanel = () => _panels.Add("win@" + Time.realtimeSinceStartup.ToString("0.00"));
        ShellHooks.OpenLosePanel = () => _panels.Add("lose@" + Time.realtimeSinceStartup.ToString("0.00"));
        ShellHooks.OpenGamePanel = () => _panels.Add("game");
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void EndGame_WinWithoutDelay_RaisesLevelSavesAndOpensPanelInTheSameCall()
    {
        SA.StartGame(true);
        // With delay 0 nothing waits for a frame: the level, the file and the panel are all done
        // when the call returns, hence the time 0.00.
        SA.EndGame(true, 0, false, true);
        Assert.Equal(1, SA.SaveData.level);
        Assert.Equal(1, StandardAssets.SaveFile.Load(_f.SavePath).Data.level);
        Assert.Equal(new[] { "game", "win@0.00" }, _panels);
        Assert.False(SA.IsGame);
    }

    [Fact]
    public void EndGame_Win_KeepsTheLevelAtTheLargestValue_InsteadOfWrapping()
    {
        // Adding one to this value would wrap round to a negative level; a win must leave it where
        // it is.
        SA.SaveData.level = int.MaxValue;
        SA.StartGame(false);
        SA.EndGame(true, 0, false, false);
        Assert.Equal(int.MaxValue, SA.SaveData.level);
        Assert.Equal(int.MaxValue, StandardAssets.SaveFile.Read(_f.SavePath).Data.level);
    }

    [Fact]
    public void EndGame_WithDelay_OpensPanelAfterRealSeconds_EvenWhenTimeIsSlowed()
    {
        SA.StartGame(false);
        // At a quarter speed, 2 real seconds are only half a second of game time, so a delay
        // measured in game time would still be waiting after 121 frames.
        Time.timeScale = 0.25f;
        SA.EndGame(false, 2, false, true);
        ShellFixture.Step(119, 1f / 60f);
        Assert.Empty(_panels);
        ShellFixture.Step(2, 1f / 60f);
        Assert.Single(_panels);
        Assert.StartsWith("lose@2.0", _panels[0]);
        Assert.Equal(0, SA.SaveData.level); // a loss changes no saved field
    }

    [Fact]
    public void EndGame_Twice_SecondIgnoredUnlessForced_ForcedAppliesWinAgain()
    {
        int ends = 0;
        SA.onEnd += _ => ends++;
        SA.StartGame(false);
        SA.EndGame(true, 2, false, false);
        SA.EndGame(true, 2, false, false);
        Assert.Equal((1, 1), (ends, SA.SaveData.level));
        // The third argument forces the end although the game is already over: the event fires
        // again and the win raises the level from 1 to 2.
        SA.EndGame(true, 2, true, false);
        Assert.Equal((2, 2), (ends, SA.SaveData.level));
        Assert.Empty(_panels); // openPanel false
    }

    [Fact]
    public void OnEnd_SeesTheLevelThatWasPlayed()
    {
        int seen = -1;
        SA.SaveData.level = 4;
        // Handlers run before the level is raised, so this one reads 4, while the same call after
        // EndGame returns 5.
        SA.onEnd += _ => seen = SA.GetLevel();
        SA.StartGame(false);
        SA.EndGame(true, 0, false, false);
        Assert.Equal((4, 5), (seen, SA.GetLevel()));
    }

    [Fact]
    public void StartGame_WhileRunning_ChangesNothing()
    {
        int starts = 0;
        SA.onStart += () => starts++;
        SA.StartGame(true);
        SA.StartGame(true);
        Assert.Equal(1, starts);
        Assert.Equal(new[] { "game" }, _panels);
    }

    [Fact]
    public void ResetData_ThenWin_SavesTheResetRecord()
    {
        var d = SA.SaveData;
        // Every field gets a value unlike its reset value, so one that the reset misses would show
        // in the saved file.
        d.level = 3; d.money = 900; d.gun = 4; d.MergeSlots = new List<int> { 1, 2 }; d.SphereSlots = new List<int> { 2 };
        d.spentMoney = 50; d.weaponLimit = 5; d.totalSphereBought = 7; d.time = 12.5f; d.boughtWeapon = 6;
        d.reachedWeapon = 5; d.bridge = 1; d.levelStarts = 9; d.dragTutorial = 1; d.oxygenTutorial = 1;
        SA.ResetData();
        SA.StartGame(false);
        SA.EndGame(true, 2, false, false);
        var saved = StandardAssets.SaveFile.Load(_f.SavePath).Data;
        // The reset keeps level 3, and the win makes it 4. Level starts and both tutorial marks
        // survive too, and boughtWeapon returns to 1, not 0.
        Assert.Equal(4, saved.level);
        Assert.Equal((0, 0, 0, 1, 0, 0, 0, 0, 0f), (saved.money, saved.gun, saved.weaponLimit, saved.boughtWeapon,
            saved.reachedWeapon, saved.bridge, saved.spentMoney, saved.totalSphereBought, saved.time));
        Assert.Null(saved.MergeSlots);
        Assert.Null(saved.SphereSlots);
        Assert.Equal((9, 1, 1), (saved.levelStarts, saved.dragTutorial, saved.oxygenTutorial));
    }

    [Fact]
    public void Save_WithSaveDataOff_LeavesExistingFileUnchanged()
    {
        // Three arbitrary bytes make any write visible, since a real save would replace them.
        File.WriteAllBytes(_f.SavePath, new byte[] { 1, 2, 3 });
        SA.Settings.loadSettings.loadSaveData = false;
        SA.Save();
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(_f.SavePath));
    }

    [Fact]
    public void Save_IntoUnwritableLocation_LogsErrorAndKeepsRecord()
    {
        // A directory where the file should be makes every write fail.
        Directory.CreateDirectory(_f.SavePath);
        SA.SaveData.money = 77;
        SA.Save();
        // The failure is logged and not thrown, and the money stays in memory.
        Assert.Equal(77, SA.SaveData.money);
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("SA: Save failed"));
    }

    [Fact]
    public void Haptics_AreThrottledToOnePerTenthOfASecond()
    {
        // The manager accumulates frame time and sets canPlayHaptic again after a tenth of a
        // second; without it a used flag would stay false.
        new GameObject("gm").AddComponent<GameManager>();
        ShellFixture.Step(1, 0.02f);
        GameManager.canPlayHaptic = true;
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        ShellFixture.Step(1, 0.05f);
        SA.PlayHaptic(SA.HapticTypes.LightImpact); // 0.05 s later: dropped
        Assert.Equal(1, Haptics.PlayedCount);
        ShellFixture.Step(1, 0.05f); // 0.1 s accumulated in this frame: re-armed
        SA.PlayHaptic(SA.HapticTypes.None); // plays nothing but opens a new window
        Assert.Equal(1, Haptics.PlayedCount);
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Assert.Equal(1, Haptics.PlayedCount);
        // 0.15 s passes the tenth of a second counted since the None call, so the next pulse
        // plays.
        ShellFixture.Step(3, 0.05f);
        SA.PlayHaptic(SA.HapticTypes.HeavyImpact);
        Assert.Equal(2, Haptics.PlayedCount);
    }

    [Fact]
    public void Timer_InvokesActionAfterRealSeconds()
    {
        bool fired = false;
        SA.instance.StartCoroutine(SA.Timer(0.25f, () => fired = true));
        Time.timeScale = 0f;
        // 14 frames are 0.233 s and 16 are 0.267 s, which brackets the 0.25 s wait. The zero time
        // scale shows that the wait runs on real time.
        ShellFixture.Step(14, 1f / 60f);
        Assert.False(fired);
        ShellFixture.Step(2, 1f / 60f);
        Assert.True(fired);
        // A null action is allowed: the coroutine still runs to its end and calls nothing.
        var empty = SA.instance.StartCoroutine(SA.Timer(0.25f, null));
        ShellFixture.Step(20, 1f / 60f);
        Assert.True(empty.IsDone);
    }

    [Fact]
    public void HierarchyPath_ListsNamesFromTheRoot()
    {
        var root = new GameObject("Root");
        var leaf = root.AddChild("A").AddChild("B");
        Assert.Equal("Root", SA.GetHierachyPath(root.transform));
        Assert.Equal("Root/A/B", SA.GetHierachyPath(leaf.transform));
    }

    /// <summary>
    /// Hue is in degrees, the other three in percent. For (30, 50, 80) the largest channel is 0.8
    /// and the smallest 0.8 × (1 − 0.5) = 0.4; hue 30 lies halfway from red to yellow, so green is
    /// 0.6. Hue 360 gives the same red as 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 100, 1, 1, 1, 1)]
    [InlineData(120, 100, 100, 50, 0, 1, 0, 0.5f)]
    [InlineData(240, 100, 100, 100, 0, 0, 1, 1)]
    [InlineData(30, 50, 80, 100, 0.8f, 0.6f, 0.4f, 1)]
    [InlineData(360, 100, 100, 100, 1, 0, 0, 1)]
    public void HSVToRGB360_ConvertsByTheStandardModel(float h, float s, float v, float a, float r, float g, float b, float ea)
    {
        var c = SA.HSVToRGB360(h, s, v, a);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(b, c.b, 4);
        Assert.Equal(ea, c.a, 4);
    }

    [Fact]
    public void HSVToRGB_DoesNotClampHighDynamicRange()
    {
        // Here the inputs are fractions, not percent. At hue 0 the red channel equals the value,
        // so 2.5 must come through above 1.
        var c = SA.HSVToRGB(0f, 1f, 2.5f, 1f);
        Assert.Equal(2.5f, c.r, 4);
    }
}

[Collection("Engine")]
public sealed class VibrationSwitchTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void VibrationOff_MutesPulses_ButKeepsTheThrottle()
    {
        UserSettings.Haptics = false;
        GameManager.canPlayHaptic = true;
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        // The pulse is counted as muted, not played, yet it uses up the throttle window as a
        // played one would.
        Assert.Equal((0, 1), (Haptics.PlayedCount, Haptics.MutedCount));
        Assert.False(GameManager.canPlayHaptic);
        UserSettings.Haptics = true;
        // Set by hand because no frames are stepped here that could open the window again.
        GameManager.canPlayHaptic = true;
        SA.PlayHaptic(SA.HapticTypes.LightImpact);
        Assert.Equal(1, Haptics.PlayedCount);
    }
}
