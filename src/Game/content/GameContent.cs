/// <summary>Registers the game's scenes and packaged resources with the engine.</summary>
public static class GameContent
{
    /// <summary>The level catalogue and its templates, read and checked once per process.</summary>
    [field: KeepAcrossReset("packaged content, read and checked once; scenes get copies of what they may change")]
    public static LevelCatalog Levels { get; private set; }

    public static void Register()
    {
        SceneManager.RegisterScene(0, "Load", LoadScene.Build);
        SceneManager.RegisterScene(1, "Game", GameScene.Build);
        // Once the game scene's pools are full (a frame of starts, then twelve of filling) and the menu fades in.
        SceneManager.collectFramesAfterLoad = 16;
        UiContent.Register();
        Resources.Register("SettingsData", () => SettingsDataFile.LoadPackaged());
        CombatContent.Register();
        CreatureContent.Register();
        // Bad level content stops the game here, with the file, field and problem, rather than half-building a level.
        Levels ??= LevelCatalog.LoadPackaged();
        LevelBuilder.RegisterLevels(Levels);
    }
}
