/// <summary>
/// Counts the objects each of the game scene's pools holds, so a long run can show that pools stay bounded.
/// Pools fill over the scene's first frames and never shrink; past their start size only growth on demand changes a
/// count, so a pool's bound is measured from its configured start size, not from what it holds at some early frame.
/// </summary>
public static class PoolCensus
{
    /// <summary>Projectile pools grow with what is in flight at once; past this many per template they would be leaking.</summary>
    public const int ProjectileCeiling = 64;

    /// <summary>True for pools that may grow to <see cref="ProjectileCeiling"/> instead of twice their start size.</summary>
    public static bool IsProjectilePool(string name) => name.StartsWith("projectiles ", StringComparison.Ordinal);

    /// <summary>Writes each pool's configured start size (what it holds once filled) under its name.</summary>
    public static void StartSizes(Dictionary<string, int> into)
    {
        into.Clear();
        var bullets = BulletManager.instance;
        if (bullets != null)
            for (int k = 1; k <= 4; k++) into["projectiles " + k] = bullets.spawnCount;
        var creatures = EnemyPool.instance;
        if (creatures != null)
        {
            into["creatures rat"] = creatures.spawnCount;
            into["creatures fly"] = creatures.spawnCount;
            into["creatures wasp"] = creatures.spawnCount;
            into["creatures spider"] = creatures.spawnCount;
        }
        if (GoldManager.instance != null) into["gold"] = GoldManager.instance.spawnCount;
        var particles = ParticleManager.scr;
        if (particles != null)
            foreach (var c in particles.particleClasses)
                into["particles " + c.particleType] = c.poolCount;
    }

    /// <summary>Writes each pool's count under its name.</summary>
    public static void Count(Dictionary<string, int> into)
    {
        into.Clear();
        var bullets = BulletManager.instance;
        if (bullets != null)
        {
            into["projectiles 1"] = bullets.bullet1List.Count;
            into["projectiles 2"] = bullets.bullet2List.Count;
            into["projectiles 3"] = bullets.bullet3List.Count;
            into["projectiles 4"] = bullets.bullet4List.Count;
        }
        var creatures = EnemyPool.instance;
        if (creatures != null)
        {
            into["creatures rat"] = creatures.rats.Count;
            into["creatures fly"] = creatures.flys.Count;
            into["creatures wasp"] = creatures.wasps.Count;
            into["creatures spider"] = creatures.spiders.Count;
        }
        if (GoldManager.instance != null) into["gold"] = GoldManager.instance.goldList.Count;
        var particles = ParticleManager.scr;
        if (particles != null)
            foreach (var c in particles.particleClasses)
                into["particles " + c.particleType] = c.particles.Count;
    }
}
