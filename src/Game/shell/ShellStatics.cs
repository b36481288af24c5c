/// <summary>Clears the shell's and the game's process-wide state.</summary>
internal static class ShellStatics
{
    public static void Reset()
    {
        SA.ClearStatics();
        ShellHooks.Reset();
        EventScript.ClearStatics();
        AdScript.ClearStatics();
        GameManager.ClearStatics();
        TimeManager.ClearStatics();
        SettingsScript.ClearStatics();
        LevelSpawnManager.ClearStatics();
        // player
        PlayerScript.ClearStatics();
        FloatingJoy.ClearStatics();
    }
}
