/// <summary>
/// A creature scene as the game scene sets it up: the combat rig, the creature and gold pools, a flat 60 × 60 m
/// ground with its navigation mesh, the level's patrol points, and a player (from the template) who does not die.
/// </summary>
internal sealed class CreatureRig : IDisposable
{
    public readonly CombatRig Combat;
    public readonly GameObject Player;
    public readonly DamageHandler PlayerHealth;
    public readonly PatrolManager Patrol;
    public readonly CreatureCatalog Catalog;

    public CreatureRig(int gun = 0, int weaponLimit = 2, Vector3? playerAt = null, params Vector3[] patrolPoints)
    {
        Combat = new CombatRig();
        SA.SaveData.weaponLimit = weaponLimit;
        CreatureContent.Register();
        Catalog = CreatureCatalog.Packaged;

        var ground = new GameObject("Ground") { tag = "Ground" };
        ground.transform.position = new Vector3(0f, -0.6f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(60f, 1.2f, 60f);
        NavMesh.Bake(new[] { NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(60f, 60f)) }, Array.Empty<Vector2[]>(), 0.4f);

        var level = new GameObject("Creatures");
        Patrol = level.AddComponent<PatrolManager>();
        if (patrolPoints.Length == 0) patrolPoints = new[] { new Vector3(-10f, 0f, 10f), new Vector3(10f, 0f, 10f) };
        foreach (var p in patrolPoints) Patrol.patrolPoints.Add(level.AddChild("Patrol", p).transform);

        CreatureContent.AddManagers();
        Player = Combat.Player(gun, playerAt ?? Vector3.Zero);
        PlayerHealth = Player.GetComponent<DamageHandler>();
        PlayerHealth.maxHealth = PlayerHealth.currentHealth = 1000000;
        var gm = new GameObject("Game Manager").AddComponent<GameManager>();
        gm.player = Player;
        SA.IsGame = true;
        CombatRig.Step(2);
        // The game fills the pools over the scene's first frames; the cases here start from full ones.
        Pool.Fill();
        GoldManager.instance.Fill();
    }

    public static EnemyPool Pool => EnemyPool.instance;

    /// <summary>Every pooled creature of every kind.</summary>
    public static IEnumerable<GameObject> AllCreatures =>
        Pool.rats.Concat(Pool.flys).Concat(Pool.wasps).Concat(Pool.spiders);

    public static int Alive => AllCreatures.Count(c => c.activeSelf && c.GetComponent<DamageHandler>().IsAlive);

    /// <summary>Raises the level start's sphere entry (the player begins in a sphere).</summary>
    public void Enter() => Player.GetComponent<OxygenHandler>().OnStart();

    /// <summary>The player steps out of a life sphere.</summary>
    public void Leave()
    {
        var sphere = new GameObject("Sphere") { tag = "LifeSphere" };
        var trigger = sphere.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        Player.GetComponent<OxygenHandler>().OnTriggerExit(trigger);
        EngineObject.Destroy(sphere);
    }

    /// <summary>A spawner with the packaged records and one spawn point per position.</summary>
    public EnemySpawner Spawner(float spawnTime, params Vector3[] points)
    {
        var go = new GameObject("Spawner");
        var s = go.AddComponent<EnemySpawner>();
        s.rat = Catalog.Rat;
        s.fly = Catalog.Fly;
        s.wasp = Catalog.Wasp;
        s.spider = Catalog.Spider;
        s.spawnTime = spawnTime;
        foreach (var p in points) s.spawnPoints.Add(go.AddChild("Point", p).transform);
        return s;
    }

    public void Dispose() => Combat.Dispose();
}
