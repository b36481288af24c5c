/// <summary>The panel switcher: which panels it finds, and what each operation leaves on.</summary>
[Collection("Engine")]
public sealed class PanelManagerTests : IDisposable
{
    private readonly ShellFixture _f = new();
    private readonly Dictionary<string, GameObject> _panels = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Registers the object under its name for later lookups. A null kind gives a plain object
    /// without a holder, which Active() leaves out; a null parent leaves it at the scene root.
    /// </summary>
    private GameObject Panel(string name, Transform parent, PanelType? kind)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        if (kind.HasValue) go.AddComponent<PanelTypeHolder>().panelType = kind.Value;
        _panels[name] = go;
        return go;
    }

    /// <summary>
    /// A canvas whose manager sits on a child; a second menu holder deeper but earlier in tree order than the
    /// first-level one, so tree order and breadth-first order disagree; win starts inactive; one holder lies
    /// outside the manager's root.
    /// </summary>
    private PanelManager Build(bool withDev = true)
    {
        var root = new GameObject("Canvas").transform;
        // The manager sits beside the panels and not above them, so it finds them only by
        // searching from its root.
        Panel("Managers", root, null).AddComponent<PanelManager>();
        var group = Panel("Group", root, null);
        Panel("Menu A", group.transform, PanelType.menu);
        Panel("Menu B", root, PanelType.menu).SetActive(false);
        Panel("Game", root, PanelType.game);
        Panel("Win", root, PanelType.win).SetActive(false);
        Panel("Lose", root, PanelType.lose);
        Panel("Level", root, PanelType.level);
        Panel("Coins", root, PanelType.coins);
        Panel("Settings", root, PanelType.settings);
        if (withDev) Panel("Dev", root, PanelType.dev);
        Panel("Elsewhere", null, PanelType.game);
        // The manager collects its panels and shows the menu during this frame; before it, the
        // panels are still as they were created.
        Engine.Step(1f / 60f);
        return PanelManager.manager;
    }

    /// <summary>The active panels under the manager's root, by name.</summary>
    private string Active() => string.Join(",", _panels.Where(p => p.Key != "Elsewhere" && p.Value.GetComponent<PanelTypeHolder>() != null && p.Value.activeSelf)
        .Select(p => p.Key).OrderBy(n => n, StringComparer.Ordinal));

    [Fact]
    public void Start_CollectsHoldersUnderItsRootInTreeOrder_InactiveIncluded_ThenShowsTheMenu()
    {
        var pm = Build();
        // Menu B and Win are listed although they were inactive, and Elsewhere is missing because
        // it has another root.
        Assert.Equal(new[] { "Menu A", "Menu B", "Game", "Win", "Lose", "Level", "Coins", "Settings", "Dev" }, pm.allPanels.Select(p => p.name));
        Assert.Equal("Coins,Level,Menu A", Active());
    }

    /// <summary>
    /// Each case names PanelManager methods run in order from the menu state. Operations don't all
    /// reset everything: WinPanel after GamePanel drops the level panel but keeps coins, and
    /// GamePanel after SettingsPanel leaves settings on and does not bring coins and level back.
    /// </summary>
    [Theory]
    [InlineData("", "Coins,Level,Menu A")]
    [InlineData("GamePanel", "Coins,Game,Level")]
    [InlineData("GamePanel,WinPanel", "Coins,Win")]
    [InlineData("GamePanel,LosePanel", "Coins,Lose")]
    [InlineData("SettingsPanel", "Settings")]
    [InlineData("DevPanel", "Dev")]
    [InlineData("GamePanel,WinPanel,MenuPanel", "Coins,Level,Menu A")]
    [InlineData("SettingsPanel,GamePanel", "Game,Settings")]
    [InlineData("DisableAll", "")]
    public void Operations_LeaveExactlyTheirPanelsOn(string operations, string expected)
    {
        // The methods are called by name through reflection, so renaming one in PanelManager
        // breaks these cases at run time and not at compile time. An empty string yields no
        // operation and checks the state after start-up.
        var pm = Build();
        foreach (var op in operations.Split(',', StringSplitOptions.RemoveEmptyEntries))
            typeof(PanelManager).GetMethod(op, Type.EmptyTypes).Invoke(pm, null);
        Assert.Equal(expected, Active());
        Assert.True(_panels["Elsewhere"].activeSelf); // not under the manager's root: never switched
    }

    [Fact]
    public void TwoHoldersOfOneKind_OnlyTheFirstInTreeOrderIsSwitched()
    {
        var pm = Build();
        // Menu A comes first in tree order although it lies deeper, so both calls and MenuPanel
        // reach it, and Menu B stays off throughout.
        pm.Activate(PanelType.menu, false);
        Assert.False(_panels["Menu A"].activeSelf);
        pm.Activate(PanelType.menu, true);
        Assert.True(_panels["Menu A"].activeSelf);
        Assert.False(_panels["Menu B"].activeSelf);
        pm.MenuPanel();
        Assert.False(_panels["Menu B"].activeSelf);
    }

    [Fact]
    public void UnknownKind_WarnsWithTheKindsName_AndChangesNothing()
    {
        // Leaving out the dev panel gives a kind that exists in the enum but has no holder in the
        // scene.
        var pm = Build(withDev: false);
        string before = Active();
        pm.Activate(PanelType.dev, true);
        Assert.Equal(before, Active());
        var warning = Assert.Single(Debug.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("SA: Panel not found: dev", warning.Text);

        pm.DevPanel(); // everything off, then the same warning
        // DevPanel switches the others off before it looks for its own panel, so a missing one
        // leaves an empty screen, not the previous panels.
        Assert.Equal("", Active());
        Assert.Equal(2, Debug.Entries.Count(e => e.Level == LogLevel.Warning && e.Text == "SA: Panel not found: dev"));
    }

    [Fact]
    public void PanelAddedAfterStart_IsNeverSwitched()
    {
        var pm = Build();
        // Added under the right root but after the start-up frame, when the manager's list was
        // already built.
        var late = Panel("Late Win", PanelManager.manager.transform.root, PanelType.win);
        late.SetActive(false);
        pm.WinPanel();
        Assert.True(_panels["Win"].activeSelf);
        Assert.False(late.activeSelf);
    }

    [Fact]
    public void StartGame_StartsTheLevelAndShowsTheGamePanel()
    {
        var pm = Build();
        int started = 0;
        // Counts the start event, to show that the panel method goes through the normal game start
        // and raises it once.
        SA.onStart += () => started++;
        pm.StartGame();
        Assert.True(SA.IsGame);
        Assert.Equal(1, started);
        Assert.Equal("Coins,Game,Level", Active());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EndGameWithDelay_OpensTheResultPanelOnTheCurrentManager(bool win)
    {
        var pm = Build();
        pm.StartGame();
        SA.EndGame(win, 2, false, true);
        // The delay is 2 seconds, or 120 frames at 60 a second. Checking after 119 and again after
        // 121 steps brackets the moment and leaves a frame for rounding.
        ShellFixture.Step(119);
        Assert.Equal("Coins,Game,Level", Active());
        ShellFixture.Step(2);
        Assert.Equal(win ? "Coins,Win" : "Coins,Lose", Active());
    }
}

/// <summary>The replay button and the advertisement hook it may wait for.</summary>
[Collection("Engine")]
public sealed class ReplayAndAdsTests : IDisposable
{
    private readonly ShellFixture _f = new();
    /// <summary>
    /// How many times scene 1 has been built; the constructor's load makes it 1, so a replay shows
    /// up as 2.
    /// </summary>
    private int _builds;

    public ReplayAndAdsTests()
    {
        new GameObject("Events").AddComponent<EventScript>();
        // Replaces scene 1 with a small one holding just a panel manager and a fade. The builder
        // runs on each load, so every reload gets new instances of both and adds to _builds.
        SceneManager.RegisterScene(1, "Game", () =>
        {
            _builds++;
            new GameObject("Canvas").AddComponent<PanelManager>();
            var fade = new GameObject("Fade", typeof(RectTransform));
            fade.AddComponent<Image>();
            fade.AddComponent<FadeScript>();
        });
        SceneManager.LoadSceneImmediate(1);
        // Lets the first load's opening frames pass, so that a fade seen later belongs to the
        // replay.
        ShellFixture.Step(60);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ReplayWithoutAds_ReloadsAfterTheFade_AndNeverTouchesAfterInter()
    {
        // The sentinel is a foreign subscriber to afterInter: it would count if the replay raised
        // the event, and would be lost if the replay cleared it.
        int sentinel = 0;
        AdScript.afterInter += _ => sentinel++;
        SA.StartGame(false);
        PanelManager.manager.ReloadScene("retry");
        // The game ends at once, but the scene is reloaded only after the fade, so the build count
        // is checked 30 frames later.
        Assert.False(SA.IsGame);
        Assert.True(FadeScript.fadeScript.animate);
        ShellFixture.Step(30);
        Assert.Equal(2, _builds);
        Assert.Equal(0, sentinel);
        AdScript.RaiseAfterInter(true); // the sentinel is still the only subscriber: no second reload
        Assert.Equal(1, sentinel);
        // Gives a wrongly subscribed second reload the time to fade and show up in the count.
        ShellFixture.Step(30);
        Assert.Equal(2, _builds);
    }

    [Fact]
    public void ReplayWithAds_LeavesTheReloadToTheInterstitialsEnd()
    {
        int sentinel = 0;
        AdScript.afterInter += _ => sentinel++;
        AdScript.adsActive = true;
        SA.StartGame(false);
        PanelManager.manager.ReloadScene("retry");
        // With ads active the replay only subscribes and waits: the game keeps running, and 60
        // frames later nothing has been rebuilt.
        Assert.True(SA.IsGame);
        ShellFixture.Step(60);
        Assert.Equal(1, _builds);

        AdScript.RaiseAfterInter(true);
        Assert.Equal(0, sentinel); // emptied before the replay subscribed
        // Raising the event runs the replay's own handler, which ends the game in the same call
        // and reloads after the fade.
        Assert.False(SA.IsGame);
        ShellFixture.Step(30);
        Assert.Equal(2, _builds);
    }

    [Fact]
    public void StartRewardWithoutFreeRewards_DoesNothing_AndKeepsTheSubscribers()
    {
        int rewards = 0;
        AdScript.onReward += _ => rewards++;
        AdScript.StartReward("bonus");
        Assert.Equal(0, rewards);
        // A refused reward must not empty the event, or a later reward would reach nobody.
        Assert.True(AdScript.HasRewardSubscribers);
        AdScript.StartInterstitial("x");
        AdScript.StartBanner();
        AdScript.StopBanner();
        Assert.Equal((false, false), (AdScript.adsActive, AdScript.isRewardReady));
    }
}
