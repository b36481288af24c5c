/// <summary>Combat's part of the content: its layers and catalogue, and the scene's projectile and particle pools.</summary>
public static class CombatContent
{
    /// <summary>Projectiles made per template before the first frame.</summary>
    public const int ProjectilesPerTemplate = 12;

    /// <summary>Instances per pooled particle effect.</summary>
    public const int ParticlesPerKind = 8;

    /// <summary>
    /// For a showcase opened without the boot scene: a fresh save record and settings that never write it, so the
    /// weapon equip (which saves) leaves the player's real save file alone.
    /// </summary>
    public static void ShowcaseShell()
    {
        if (SA.SaveData != null) return;
        SA.Settings = new SettingsData();
        SA.Settings.loadSettings.loadSaveData = false;
        SA.SaveData = new SaveData();
    }

    /// <summary>Where the pools keep their instances: well below the world.</summary>
    public static readonly Vector3 PoolPlace = new(0f, -500f, 0f);

    public static void Register()
    {
        GameLayers.Define();
        WeaponCatalog.Register();
    }

    /// <summary>The scene object that keeps the projectile pool and the particle pools.</summary>
    public static GameObject AddManagers(WeaponCatalog catalog, int projectiles = ProjectilesPerTemplate, int particles = ParticlesPerKind)
    {
        var go = new GameObject("Combat");
        // Freshly made projectiles stay live until their first frame; made down here they touch nobody meanwhile.
        go.transform.position = PoolPlace;
        var bullets = go.AddComponent<BulletManager>();
        bullets.bullet1 = catalog.Projectiles[0];
        bullets.bullet2 = catalog.Projectiles[1];
        bullets.bullet3 = catalog.Projectiles[2];
        bullets.bullet4 = catalog.Projectiles[3];
        bullets.spawnCount = projectiles;

        var fx = go.AddChild("Particles").AddComponent<ParticleManager>();
        var kinds = Enum.GetValues<ParticleManager.ParticleType>();
        fx.particleClasses = new ParticleManager.ParticleClass[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
            fx.particleClasses[i] = new ParticleManager.ParticleClass
            {
                name = kinds[i].ToString(),
                particleType = kinds[i],
                particlePrefab = CombatEffects.Template(kinds[i]),
                poolCount = particles,
            };
        return go;
    }
}
