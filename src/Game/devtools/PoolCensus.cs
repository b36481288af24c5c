/// <summary>
/// Counts the objects each of the game scene's pools holds, so a long run can show that pools stay bounded.
/// Pools are filled before the first frame and never shrink; only growth on demand changes a count.
/// </summary>
public static class PoolCensus
{
    /// <summary>Projectile pools grow with what is in flight at once; past this many per template they would be leaking.</summary>
    public const int ProjectileCeiling = 64;

    /// <summary>True for pools that may grow to <see cref="ProjectileCeiling"/> instead of twice their start size.</summary>
    public static bool IsProjectilePool(string name) => name.StartsWith("projectiles ", StringComparison.Ordinal);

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
