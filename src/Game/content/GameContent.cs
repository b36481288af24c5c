
/// <summary>Registers the game's scenes and packaged resources with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        SceneManager.RegisterScene(0, "Load", LoadScene.Build);
        SceneManager.RegisterScene(1, "Game", PlaceholderScene.Build);
        Resources.Register("SettingsData", () => SettingsDataFile.LoadPackaged());
    }
}
