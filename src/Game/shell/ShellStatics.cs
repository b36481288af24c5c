/// <summary>
/// Clears the shell's and the game's process-wide state, shell first. <see cref="GameStatics.ResetAll"/> also calls
/// every class's own ClearStatics, so a class added later needs no line here.
/// </summary>
internal static class ShellStatics
{
    public static void Reset()
    {
        // shell
        SA.ClearStatics();
        ShellHooks.Reset();
        EventScript.ClearStatics();
        AdScript.ClearStatics();
        LoadScript.ClearStatics();
        FadeScript.ClearStatics();
        LoadFillBar.ClearStatics();
        PanelManager.ClearStatics();
        ConnectionChecker.ClearStatics();

        // game
        GameManager.ClearStatics();
        TimeManager.ClearStatics();
        SettingsScript.ClearStatics();
        LevelSpawnManager.ClearStatics();
        PauseKey.ClearStatics();
        UserSettings.ClearStatics();

        // player
        PlayerScript.ClearStatics();
        FloatingJoy.ClearStatics();

        // combat
        WeaponManager.ClearStatics();
        BulletManager.ClearStatics();
        DamageHandler.ClearStatics();
        ParticleManager.ClearStatics();
        OxygenHandler.ClearStatics();

        // world
        SphereController.ClearStatics();
        SphereManager.ClearStatics();
        FillAndDo.ClearStatics();
        DamageIndicator.ClearStatics();
        MergeSave.ClearStatics();
        TutorialManager.ClearStatics();

        // creatures and gold
        EnemyPool.ClearStatics();
        PatrolManager.ClearStatics();
        GoldManager.ClearStatics();
    }
}
