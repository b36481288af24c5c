namespace StandardAssets;

/// <summary>
/// Where the shell reaches parts that are built on top of it (panels, the fade overlay, the event script, boot).
/// Each is set by its owner when it exists; an unset hook means that part is absent from the scene.
/// </summary>
internal static class ShellHooks
{
    public static Action OpenGamePanel;
    public static Action OpenWinPanel;
    public static Action OpenLosePanel;
    public static Action<bool, Action> StartFade;
    public static Action NextScene;
    public static Action Initialize;

    public static void Reset()
    {
        OpenGamePanel = OpenWinPanel = OpenLosePanel = null;
        StartFade = null;
        NextScene = null;
        Initialize = null;
    }
}
