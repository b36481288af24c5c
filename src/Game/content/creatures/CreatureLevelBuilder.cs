/// <summary>Puts a level's creature places into the level object: the patrol manager with its points and the
/// spawners with theirs, asking the packaged creature records for the kinds.</summary>
public static class CreatureLevelBuilder
{
    public static GameObject Build(LevelCreatures data, Transform level)
    {
        if (data == null) return null;
        var root = new GameObject("Creatures");
        root.transform.SetParent(level, false);

        var patrol = root.AddComponent<PatrolManager>();
        var points = root.AddChild("Patrol Points").transform;
        for (int i = 0; i < data.PatrolPoints.Count; i++)
            patrol.patrolPoints.Add(points.gameObject.AddChild("Patrol " + i, data.PatrolPoints[i]).transform);

        var catalog = CreatureCatalog.Packaged;
        for (int s = 0; s < data.Spawners.Count; s++)
        {
            var d = data.Spawners[s];
            var go = root.AddChild("Spawner " + s);
            var spawner = go.AddComponent<EnemySpawner>();
            spawner.rat = catalog.Rat;
            spawner.fly = catalog.Fly;
            spawner.wasp = catalog.Wasp;
            spawner.spider = catalog.Spider;
            spawner.spawnTime = d.SpawnTime;
            spawner.enemyWave = d.EnemyWave;
            spawner.cdTime = d.CdTime;
            for (int i = 0; i < d.SpawnPoints.Count; i++)
                spawner.spawnPoints.Add(go.AddChild("Spawn Point " + i, d.SpawnPoints[i]).transform);
        }
        return root;
    }
}
