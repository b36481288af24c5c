/// <summary>
/// Esc pauses a level and shows the settings; leaving the settings returns to where the player was (the menu,
/// or the running level with its caption and money).
/// </summary>
public class PauseKey : Behaviour
{
    private static bool _paused;

    public override void Update()
    {
        // The gamepad's B goes back as Esc does.
        if (!Input.GetKeyDown(KeyCode.Escape) && !Input.GetKeyDown(KeyCode.JoystickButton1)) return;
        var pm = PanelManager.manager;
        if (pm == null) return;
        // At the merge screen, back means leaving the screen.
        if (!_paused && MergeScreenOpen.CloseIfOpen()) return;
        if (_paused) ClosePause();
        else if (SA.IsGame) OpenPause();
    }

    public static void OpenPause()
    {
        var pm = PanelManager.manager;
        if (pm == null) return;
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
        else pm.MenuPanel();
        if (_paused) Time.timeScale = 1f;
        _paused = false;
    }

    public override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene frozen.
        if (_paused) Time.timeScale = 1f;
        _paused = false;
    }

    internal static void ClearStatics() => _paused = false;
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
