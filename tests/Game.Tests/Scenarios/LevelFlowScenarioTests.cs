/// <summary>Whole flows through the real boot, driven the way a player drives the game.</summary>
[Collection("Engine")]
public sealed class LevelFlowScenarioTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the fresh Guid gives each test its own save
    /// folder and no progress carries over from one to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-flow-" + Guid.NewGuid().ToString("N"));
    private GameHost _host;

    /// <summary>
    /// The host goes first, because quitting writes the save into the folder that is deleted next.
    /// A folder that is missing or still in use raises an IOException, which must not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private GameHost Boot()
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        return _host;
    }

    /// <summary>
    /// Returns false while no PanelManager exists, so it can be polled through boot and scene
    /// reloads without a null check by the caller.
    /// </summary>
    private static bool PanelActive(PanelType t) =>
        PanelManager.manager != null && PanelManager.manager.allPanels.Exists(p => p.panelType == t && p.gameObject.activeInHierarchy);

    private static bool AtMenu() =>
        SceneManager.GetActiveScene().buildIndex == 1 && PanelActive(PanelType.menu) && PanelActive(PanelType.level) && PanelActive(PanelType.coins);

    [Fact]
    public void Boot_ReachesTheMenu_InUnderTwoSecondsOfGameTime()
    {
        var host = Boot();
        Assert.True(host.RunUntil(AtMenu, 2f));
        Assert.False(PanelActive(PanelType.game));
        Assert.False(SA.IsGame);
        // SaveData.level counts wins from 0, while levelName counts from 1: a fresh save with
        // level 0 shows level 1.
        Assert.Equal(1, LevelSpawnManager.scr.levelName);
        Assert.NotNull(LevelSpawnManager.currentLevel);
    }

    [Fact]
    public void Start_Win_Next_PlaysTheNextLevel()
    {
        var host = Boot();
        Assert.True(host.RunUntil(AtMenu, 3f));
        host.RunFor(0.5f); // the menu's fade from black ends

        host.Click("Start Button");
        Assert.True(SA.IsGame);
        Assert.True(PanelActive(PanelType.game));
        Assert.False(PanelActive(PanelType.menu));
        // Single also checks that the event was logged exactly once; it throws on none or on two.
        var start = EventFile.Lines.Single(l => l.Contains("\"name\":\"levelStart\""));
        Assert.Contains("\"params\":{\"level_number\":1,\"level_name\":1,\"level_count\":1,\"level_loop\":1,\"level_random\":\"False\",\"level_type\":\"normal\"}", start);

        // Reach the finish: the player is put inside the finish trigger.
        var player = GameObject.FindWithTag("Player");
        var finish = GameObject.FindWithTag("End");
        // Subtracting only the finish's own height leaves its X and Z and puts the player at
        // height 0: (x, y, z) - (0, y, 0) = (x, 0, z).
        player.transform.position = finish.transform.position - new Vector3(0, finish.transform.position.Y, 0);
        Assert.True(host.RunUntil(() => !SA.IsGame, 1f));
        float wonAt = Time.realtimeSinceStartup;
        // The win is counted as soon as play stops, before the win panel opens about 2 s later.
        Assert.Equal(1, SA.SaveData.level);
        Assert.True(host.RunUntil(() => PanelActive(PanelType.win), 3f));
        Assert.InRange(Time.realtimeSinceStartup - wonAt, 1.95f, 2.1f);
        host.Step(); // the caption writes itself before its first frame
        Assert.Equal("LEVEL 1 COMPLETED!", GameObject.Find("Result Text").GetComponent<Text>().text);
        Assert.Contains(EventFile.Lines, l => l.Contains("\"name\":\"levelFinish\"") && l.Contains("\"result\":\"win\""));

        host.Click("Next Button");
        // The level number is part of the condition so that the wait ends only on a menu that
        // belongs to the second level.
        Assert.True(host.RunUntil(() => AtMenu() && LevelSpawnManager.scr.levelNumber == 2, 3f));
        Assert.Equal(2, LevelSpawnManager.scr.levelName);
        Assert.Equal(1, StandardAssets.SaveFile.Load(Path.Combine(_dir, "save.data")).Data.level);
    }

    [Fact]
    public void Loss_OpensLosePanel_AndRetryReplaysTheSameLevel()
    {
        var host = Boot();
        Assert.True(host.RunUntil(AtMenu, 3f));
        host.RunFor(0.5f);
        host.Click("Start Button");
        // The loss is forced by a direct call, so the test does not depend on creatures killing
        // the player.
        SA.EndGame(false, 2, false, true);
        Assert.True(host.RunUntil(() => PanelActive(PanelType.lose), 3f));
        host.Step();
        Assert.Equal("LEVEL 1 FAILED!", GameObject.Find("Result Text").GetComponent<Text>().text);
        host.Click("Retry Button");
        Assert.True(host.RunUntil(() => AtMenu() && LevelSpawnManager.currentLevel != null, 3f));
        // A loss leaves the win count at 0, so the reloaded scene builds level 1 again.
        Assert.Equal(1, LevelSpawnManager.scr.levelName);
        Assert.Equal(0, SA.SaveData.level);
    }

    [Fact]
    public void Quit_SavesThePlayTime()
    {
        var host = Boot();
        Assert.True(host.RunUntil(AtMenu, 3f));
        host.RunFor(3f);
        // The file is read only after the host has shut down, since this test is about what
        // quitting saves. The field is then cleared so that the test's own Dispose does not
        // dispose the host twice.
        host.Dispose();
        _host = null;
        var saved = StandardAssets.SaveFile.Load(Path.Combine(_dir, "save.data")).Data;
        Assert.InRange(saved.time, 2.9f, 5f);
    }

    [Fact]
    public void MenuFrames_AllocateNothing_OnceTheFadeHasEnded()
    {
        var host = Boot();
        Assert.True(host.RunUntil(AtMenu, 3f));
        host.RunFor(2f);
        // The counter covers this thread only and never goes down on a collection, so a difference
        // of 0 means no frame allocated here, not that garbage was collected in between.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
