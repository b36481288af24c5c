/// <summary>The creatures' part of the content: the records, the gold layer, and the scene's creature and gold pools.</summary>
public static class CreatureContent
{
    /// <summary>Creatures made per kind before the first frame. A level brings one or two kinds at a time, up to 13
    /// counted and a few still sinking away; the pool of a busy kind grows to that once and keeps it. Twelve covers
    /// what a busy level has out of one kind at once nearly always, so a fight seldom stops to make a creature.</summary>
    public const int CreaturesPerKind = 12;

    /// <summary>Gold drops in the ring.</summary>
    public const int GoldDrops = 10;

    /// <summary>Start creatures made a frame as the scene opens: the 48 take 12 frames of its fade from black (from
    /// its second frame on), where making them in one frame cost that frame 12-60 ms.</summary>
    public const int CreaturesMadePerFrame = 4;

    /// <summary>Gold drops (five coins each, with their bodies and effects) made a frame as the scene opens.</summary>
    public const int GoldDropsMadePerFrame = 2;

    public static void Register()
    {
        Layers.Define(GoldDropTemplate.Layer, "Gold");
        // A crowd of creatures, or a burst of coins, has nothing to say to itself; coins fall through creatures.
        Physics.IgnoreLayerCollision(GameLayers.Enemy, GameLayers.Enemy);
        Physics.IgnoreLayerCollision(GoldDropTemplate.Layer, GoldDropTemplate.Layer);
        Physics.IgnoreLayerCollision(GoldDropTemplate.Layer, GameLayers.Enemy);
        CreatureCatalog.Register();
    }

    /// <summary>The scene objects that keep the creature pool and the gold pool, well below the world.</summary>
    public static GameObject AddManagers(int perKind = CreaturesPerKind, int goldDrops = GoldDrops)
    {
        var catalog = CreatureCatalog.Packaged;
        var go = new GameObject("Creatures");
        go.transform.position = Vector3.Zero; // the dead sink toward the ground by a local move, so the pool sits at the origin
        var pool = go.AddComponent<EnemyPool>();
        pool.spawnCount = perKind;
        pool.fillPerFrame = CreaturesMadePerFrame;
        pool.rat = catalog.Rat;
        pool.fly = catalog.Fly;
        pool.wasp = catalog.Wasp;
        pool.spider = catalog.Spider;

        var gold = go.AddChild("Gold").AddComponent<GoldManager>();
        gold.goldPrefab = GoldDropTemplate.Create();
        gold.spawnCount = goldDrops;
        gold.fillPerFrame = GoldDropsMadePerFrame;
        return go;
    }
}
