/// <summary>Menus without a mouse: the keys and pad buttons a desktop player reaches for.</summary>
[Collection("Engine")]
public sealed class PanelKeyTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test keeps one test's save from being loaded by the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-keys-" + Guid.NewGuid().ToString("N"));
    private GameHost _host;

    public void Dispose()
    {
        // The host goes first, so that it is closed before its data folder is deleted. It is null
        // when a test failed before AtMenu stored it.
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// False while no manager exists, which lets the waits below poll it during boot and across
    /// scene reloads.
    /// </summary>
    private static bool Shown(PanelType t) =>
        PanelManager.manager != null && PanelManager.manager.allPanels.Exists(p => p.panelType == t && p.gameObject.activeInHierarchy);

    private GameHost AtMenu()
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        // Waits for the fade as well as the menu, so the tests start tapping only once the screen
        // has settled.
        Assert.True(_host.RunUntil(() => Shown(PanelType.menu) && !FadeScript.fadeScript.animate, 5f));
        return _host;
    }

    [Theory]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.JoystickButton0)]
    public void MainKey_OnTheMenu_PressesPlay_EvenWhenTappedBetweenFrames(KeyCode key)
    {
        var host = AtMenu();
        // The tap is made with no frame in between, and the single step after it must still notice
        // the key.
        host.Tap(key);
        host.Step();

        Assert.True(SA.IsGame);
        Assert.True(Shown(PanelType.game));
    }

    [Fact]
    public void MainKey_OnTheResultPanels_PressesNextOrRetry_AndOtherKeysDoNothing()
    {
        var host = AtMenu();
        host.Tap(KeyCode.A);
        host.Tap(KeyCode.JoystickButton1); // B goes back: nothing to go back to on the menu
        host.Step(2);
        Assert.False(SA.IsGame);

        host.Tap(KeyCode.Return);
        host.Step();
        SA.EndGame(false, 2, false, true);
        // The result panel opens 2 seconds after EndGame, so the 3 second limit leaves room for
        // it.
        Assert.True(host.RunUntil(() => Shown(PanelType.lose), 3f));
        host.Tap(KeyCode.Space);
        Assert.True(host.RunUntil(() => Shown(PanelType.menu) && LevelSpawnManager.scr.levelNumber == 1, 5f), "RETRY reloads the same level");

        // The menu is already shown while the reload's fade still runs; the next tap waits for
        // that fade to end.
        host.RunUntil(() => !FadeScript.fadeScript.animate, 3f);
        host.Tap(KeyCode.JoystickButton0);
        host.Step();
        SA.EndGame(true, 2, false, true);
        Assert.True(host.RunUntil(() => Shown(PanelType.win), 3f));
        host.Tap(KeyCode.Return);
        Assert.True(host.RunUntil(() => Shown(PanelType.menu) && LevelSpawnManager.scr.levelNumber == 2, 5f), "NEXT opens the next level");
    }

    [Fact]
    public void PadB_InAPausedLevel_GoesBackLikeEsc()
    {
        var host = AtMenu();
        host.Tap(KeyCode.Return);
        host.Step();
        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(Shown(PanelType.settings));
        // Opening the settings stops game time, so the pad button below has to work at time scale
        // zero.
        Assert.Equal(0f, Time.timeScale);

        host.Tap(KeyCode.JoystickButton1);
        host.Step();
        Assert.True(Shown(PanelType.game));
        Assert.Equal(1f, Time.timeScale);
    }
}
