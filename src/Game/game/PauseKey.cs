/// <summary>
/// Esc pauses a level and shows the settings; on the menu it opens the settings; in the settings it goes back to
/// where the player was (the menu, or the running level with its caption and money). Once a level has ended
/// nothing pauses: the pause button hides and Esc does nothing until the next scene, so the result panel never
/// meets the settings and a finished level cannot be started again.
/// </summary>
public class PauseKey : Behaviour
{
    private static bool _paused;
    private static bool _levelStarted;

    /// <summary>The game panel's pause button, hidden once the level has ended.</summary>
    public GameObject pauseButton;

    /// <summary>A level was played in this scene and is over.</summary>
    public static bool LevelEnded => _levelStarted && !SA.IsGame;

    public override void Update()
    {
        if (SA.IsGame) _levelStarted = true;
        if (LevelEnded && pauseButton != null && pauseButton.activeSelf) pauseButton.SetActive(false);
        // The gamepad's B goes back as Esc does; on the menu there is nothing to go back to, while Esc opens the
        // settings there.
        bool esc = Input.GetKeyDown(KeyCode.Escape);
        if (!esc && !Input.GetKeyDown(KeyCode.JoystickButton1)) return;
        var pm = PanelManager.manager;
        if (pm == null) return;
        // At the merge screen, back means leaving the screen.
        if (!_paused && MergeScreenOpen.CloseIfOpen()) return;
        if (_paused || SettingsShowing(pm)) ClosePause();
        else if (SA.IsGame || esc) OpenPause();
    }

    private static bool SettingsShowing(PanelManager pm) =>
        pm.allPanels.Exists(p => p.panelType is PanelType.settings or PanelType.dev && p.gameObject.activeSelf);

    /// <summary>Pauses a running level and shows the settings; on the menu, shows them; after a level, nothing.</summary>
    public static void OpenPause()
    {
        var pm = PanelManager.manager;
        if (pm == null) return;
        if (SA.IsGame) _levelStarted = true;
        if (LevelEnded) return;
        _paused = SA.IsGame;
        if (_paused) Time.timeScale = 0f;
        pm.SettingsPanel();
    }

    public static void ClosePause()
    {
        var pm = PanelManager.manager;
        if (pm == null) return;
        if (SA.IsGame)
        {
            pm.DisableAll();
            pm.GamePanel();
            pm.Activate(PanelType.level, true);
            pm.Activate(PanelType.coins, true);
        }
        else if (!LevelEnded) pm.MenuPanel();
        if (_paused) Time.timeScale = 1f;
        _paused = false;
    }

    public override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene frozen.
        if (_paused) Time.timeScale = 1f;
        _paused = false;
        _levelStarted = false;
    }

    internal static void ClearStatics()
    {
        _paused = false;
        _levelStarted = false;
    }
}

/// <summary>The player's own switches (vibration, sound), kept for the process.</summary>
public static class UserSettings
{
    /// <summary>Vibration on or off. The game's haptic throttle runs the same either way; only the pulse is muted.</summary>
    public static bool Haptics
    {
        get => Platform.Haptics.Enabled;
        set => Platform.Haptics.Enabled = value;
    }

    public static bool Sound = true;

    internal static void ClearStatics() => Sound = true;
}
