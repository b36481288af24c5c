/// <summary>
/// Showcase of the creatures in the first level, seen through the game's follow camera: the player with the minigun
/// stands outside the starting sphere at the highest weapon limit, so the level's spawner sends all four kinds
/// (fly, spider, wasp, rat) by its own rules; one of each comes up out of the ground around him at once, and every
/// two seconds one of them falls, so its gold bursts out and flies to him.
/// </summary>
internal static class CreatureDemo
{
    public const int Minigun = 6;
    public static readonly Vector3 PlayerSpot = new(0f, 0f, 8f);

    public static void Build()
    {
        Application.targetFrameRate = 60;
        CombatContent.ShowcaseShell();
        SA.SaveData.gun = Minigun;
        SA.SaveData.weaponLimit = 6;
        ScenePieces.ResetPalette();
        ScenePieces.SoftDayFog(28f, 110f);
        ScenePieces.Sun();

        var template = GameContent.Levels.Templates[0];
        LevelBuilder.Build(template);
        CombatContent.AddManagers(WeaponCatalog.Packaged);
        CreatureContent.AddManagers();

        var player = Object.Instantiate(PlayerTemplate.Template, PlayerSpot, Quaternion.Identity);
        player.AddComponent<StayOnGround>();
        // A showcase runs on: its player is not to fall.
        var health = player.GetComponent<DamageHandler>();
        health.maxHealth = health.currentHealth = 1000000;
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        gm.player = player;

        new GameObject("Creature Demo Director").AddComponent<CreatureDemoDirector>();

        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.Skybox;
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        cam.AddComponent<CameraBrain>();
        var rig = new GameObject("Follow Cam").AddComponent<VirtualCamera>();
        rig.rig = CameraRig.FollowBehind;
        rig.Follow = player.transform;
        rig.priority = 10;
        rig.distance = 15f;
        rig.pitch = 50f;
    }
}

/// <summary>Starts the fight as a level would outside a sphere, brings one creature of each kind, and fells one
/// creature every <see cref="FellEvery"/> seconds so gold keeps flowing.</summary>
internal sealed class CreatureDemoDirector : Behaviour
{
    public const float FellEvery = 2f;

    private static readonly Vector3[] Spots =
    {
        new(-3.5f, 0f, 12.5f), new(3.2f, 0f, 13f), new(-1.6f, 0f, 16f), new(2f, 0f, 17.5f),
    };

    private float _clock;
    private int _felled;

    public override void Start()
    {
        SA.IsGame = true;
        var catalog = CreatureCatalog.Packaged;
        var kinds = new[] { catalog.Fly, catalog.Spider, catalog.Wasp, catalog.Rat };
        for (int i = 0; i < kinds.Length; i++) EnemyPool.instance.SpawnThis(kinds[i], Spots[i]);
        foreach (var spawner in GameObject.FindObjectsOfType<EnemySpawner>(false))
        {
            // The level began in the sphere, and the player has just stepped out of it.
            spawner.OnEnterSphere();
            spawner.OnExitSphere();
        }
    }

    public override void Update()
    {
        _clock += Time.deltaTime;
        if (_clock < 0.4f + FellEvery * _felled) return;
        _felled++;
        DamageHandler victim = null;
        foreach (var pool in new[] { EnemyPool.instance.flys, EnemyPool.instance.spiders, EnemyPool.instance.wasps, EnemyPool.instance.rats })
            foreach (var c in pool)
            {
                var h = c.GetComponent<DamageHandler>();
                if (c.activeInHierarchy && h.IsAlive && (victim == null || _felled % 4 == pool.Count % 4)) victim = h;
            }
        victim?.TakeDamage(100000f);
    }
}
