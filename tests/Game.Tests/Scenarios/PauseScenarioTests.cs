/// <summary>Pausing as a player does it: the pause button and Esc, on the menu, in a level and after it.</summary>
[Collection("Engine")]
public sealed class PauseScenarioTests : IDisposable
{
    private readonly TestDataDir _dir = new("pause");
    private GameHost _host;

    /// <summary>
    /// The statics are reset after the host is gone, because they outlive the test instance and
    /// would otherwise carry time scale, settings or panels into the next test of the collection.
    /// </summary>
    public void Dispose()
    {
        _host?.Dispose();
        GameStatics.ResetAll();
        _dir.Dispose();
    }

    private static bool Showing(PanelType t) =>
        PanelManager.manager != null && PanelManager.manager.allPanels.Exists(p => p.panelType == t && p.gameObject.activeInHierarchy);

    /// <summary>
    /// Waits for the end of the fade as well as for the menu, so that a test's first click or key
    /// press meets a settled screen. The optional action runs before the host starts, in time to
    /// affect the boot.
    /// </summary>
    private GameHost AtTheMenu(Action beforeBoot = null)
    {
        beforeBoot?.Invoke();
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1 });
        Assert.True(_host.RunUntil(() => Showing(PanelType.menu) && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 5f));
        return _host;
    }

    /// <summary>
    /// Runs the test below twice, once after a win and once after a loss.
    /// </summary>
    public static TheoryData<bool> Won => new() { true, false };

    [Theory]
    [MemberData(nameof(Won))]
    public void AfterALevelEnds_NothingPauses_AndOnlyTheResultPanelOpens(bool win)
    {
        var host = AtTheMenu();
        host.Click("Start Button");
        host.RunFor(0.5f);
        // Ending the level leaves a gap before the result panel opens. Pausing is tried in that
        // gap first, by key and by direct call, and again by key once the panel is up.
        SA.EndGame(win, 2, false, true);
        host.Step();

        Assert.Null(UIQuery.Find("Pause Button")); // hidden, not merely inert
        host.Tap(KeyCode.Escape);
        host.Step();
        PauseKey.OpenPause(); // as the button would, had it been pressed in the same frame
        host.Step();
        Assert.False(Showing(PanelType.settings));
        Assert.Equal(1f, Time.timeScale);

        var result = win ? PanelType.win : PanelType.lose;
        Assert.True(host.RunUntil(() => Showing(result), 3f));
        host.Tap(KeyCode.Escape);
        host.Step(3);
        Assert.True(Showing(result));
        Assert.False(Showing(PanelType.settings) || Showing(PanelType.menu));
        // A second levelStart event would mean that one of the key presses had started the level
        // again.
        Assert.Single(EventFile.Lines, l => l.Contains("\"name\":\"levelStart\""));
    }

    [Fact]
    public void EscOnTheMenu_OpensTheSettings_AndEscAgainGoesBack()
    {
        var host = AtTheMenu();

        host.Tap(KeyCode.Escape);
        // Each tap is followed by a frame, in which the game reacts to the key before the panels
        // are checked.
        host.Step();
        Assert.True(Showing(PanelType.settings));
        Assert.False(Showing(PanelType.menu));
        Assert.Equal(1f, Time.timeScale); // nothing runs to pause

        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(Showing(PanelType.menu));
        Assert.False(Showing(PanelType.settings));
    }

    [Fact]
    public void EscInALevel_PausesAndResumes()
    {
        var host = AtTheMenu();
        host.Click("Start Button");
        host.Step();

        host.Tap(KeyCode.Escape);
        host.Step();
        Assert.True(Showing(PanelType.settings));
        // Game time stands still from here on, so whatever handles the second Esc has to keep
        // working at a time scale of 0.
        Assert.Equal(0f, Time.timeScale);

        host.Tap(KeyCode.Escape);
        host.Step();
        // Resuming has to bring back all three panels of a running level, not just the game panel.
        Assert.True(Showing(PanelType.game) && Showing(PanelType.level) && Showing(PanelType.coins));
        Assert.Equal(1f, Time.timeScale);
        Assert.NotNull(UIQuery.Find("Pause Button"));
    }

    [Fact]
    public void AReleaseBuild_ShowsNoDeveloperButton()
    {
        var host = AtTheMenu();
        host.Click("Settings Button");
        Assert.NotNull(UIQuery.Find("Developer Button")); // a development build offers it

        // The build type is changed while the game runs, and the scene is then reloaded so that
        // its interface is built under the new setting.
        SA.Settings.releaseSettings.buildType = SettingsData.ReleaseSettings.BuildType.release;
        SA.ReloadScene(1);
        Assert.True(host.RunUntil(() => PanelManager.manager != null && Showing(PanelType.menu) && !FadeScript.fadeScript.animate, 5f));
        host.Click("Settings Button");

        // The open settings panel is checked first; without that, the missing button could just
        // mean that the panel never opened.
        Assert.True(Showing(PanelType.settings));
        Assert.Null(UIQuery.Find("Developer Button"));
    }
}
