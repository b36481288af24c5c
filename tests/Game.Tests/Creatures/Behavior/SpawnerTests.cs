/// <summary>The spawner's rules, with the engine's seeded random source.</summary>
[Collection("Engine")]
public sealed class SpawnerTests : IDisposable
{
    /// <summary>
    /// Set through Rig, which each test calls once; a second call would leave the first rig
    /// undisposed.
    /// </summary>
    private CreatureRig _rig;

    public void Dispose() => _rig?.Dispose();

    private CreatureRig Rig(int gun = 0, int weaponLimit = 2)
    {
        _rig = new CreatureRig(gun, weaponLimit, playerAt: new Vector3(0f, 0f, -25f));
        // Seeded after the rig is built, so random numbers drawn during its set-up do not shift
        // the sequence the test sees.
        Platform.Random.InitState(11);
        return _rig;
    }

    /// <summary>
    /// Each row adds up to 100. The limits 1 to 6 cover each change in the mix, and 9 checks that
    /// the last one holds beyond it.
    /// </summary>
    public static TheoryData<int, int, int, int, int> KindShares => new()
    {
        // weapon limit: spider, wasp, fly, rat (per cent)
        { 1, 0, 0, 100, 0 },
        { 2, 0, 0, 100, 0 },
        { 3, 100, 0, 0, 0 },
        { 4, 20, 20, 60, 0 },
        { 5, 20, 20, 60, 0 },
        { 6, 20, 20, 30, 30 },
        { 9, 20, 20, 30, 30 },
    };

    [Theory]
    [MemberData(nameof(KindShares))]
    public void Kind_FollowsTheWeaponLimit(int limit, int spider, int wasp, int fly, int rat)
    {
        var rig = Rig();
        // The spawner is used only for its draw; nothing is spawned, so no pool or cap affects the
        // counts.
        var s = rig.Spawner(1f, Vector3.Zero);
        const int draws = 4000;
        var counts = new Dictionary<Creature, int>();
        for (int i = 0; i < draws; i++)
        {
            var k = s.ChooseKind(limit);
            counts[k] = counts.GetValueOrDefault(k) + 1;
        }
        foreach (var (kind, share) in new[] { (rig.Catalog.Spider, spider), (rig.Catalog.Wasp, wasp), (rig.Catalog.Fly, fly), (rig.Catalog.Rat, rat) })
        {
            int n = counts.GetValueOrDefault(kind);
            // Shares of 0 and 100 must hold exactly, with no stray draw. The others may be off by
            // 3 points: 20 per cent of 4000 allows 680 to 920.
            if (share == 0 || share == 100) Assert.Equal(share * draws / 100, n);
            else Assert.InRange(n * 100.0 / draws, share - 3, share + 3);
        }
    }

    /// <summary>
    /// The first level of a row is the common one, with one below at 20 per cent and one above at
    /// 10. At limit 2 it is the carried weapon plus one (weapon 4 gives 5), except that weapon 0
    /// gives level 1 only. In the rows with a higher limit it is the limit plus one, whatever the
    /// weapon.
    /// </summary>
    public static TheoryData<int, int, int[], int[]> LevelCases => new()
    {
        // weapon limit, carried weapon, levels that come up, their shares (per cent)
        { 2, 0, new[] { 1 }, new[] { 100 } },
        { 2, 1, new[] { 2, 1, 3 }, new[] { 70, 20, 10 } },
        { 2, 4, new[] { 5, 4, 6 }, new[] { 70, 20, 10 } },
        { 3, 0, new[] { 4, 3, 5 }, new[] { 70, 20, 10 } },
        { 6, 1, new[] { 7, 6, 8 }, new[] { 70, 20, 10 } },
    };

    [Theory]
    [MemberData(nameof(LevelCases))]
    public void Level_ComesFromTheLimitOrTheWeapon_SplitSeventyTwentyTen(int limit, int gun, int[] levels, int[] shares)
    {
        var rig = Rig(gun, limit);
        const int spawns = 1500;
        var seen = new Dictionary<int, int>();
        var fly = rig.Catalog.Fly;
        for (int i = 0; i < spawns; i++)
        {
            CreatureRig.Pool.SpawnThis(fly, new Vector3(5f, 0f, 5f));
            // Single holds because each fly is switched off at the end of its round; a second
            // active one would throw here.
            var c = CreatureRig.Pool.flys.Single(f => f.activeSelf);
            var health = c.GetComponent<DamageHandler>();
            int level = health.Level;
            // Level 1 adds nothing. Level 3 gives b = 2, so 40 more health and 10 more damage than
            // the fly's base values.
            int b = level - 1;
            Assert.Equal(fly.maxHealth + 20 * b, health.maxHealth);
            Assert.Equal(health.maxHealth, health.currentHealth);
            Assert.Equal(5 * b, c.GetComponent<WeaponController>().GetDamage() - rig.Catalog.Bites["fly"].damage, 3);
            seen[level] = seen.GetValueOrDefault(level) + 1;
            // Returns the fly for the next round without a death, so the same objects are spawned
            // over and over. The checks above then also show that bonuses do not pile up from one
            // use to the next.
            c.SetActive(false);
        }
        // The set of levels must match exactly; one spawn at any other level fails the row.
        Assert.Equal(levels.OrderBy(l => l), seen.Keys.OrderBy(l => l));
        for (int i = 0; i < levels.Length; i++)
            Assert.InRange(seen[levels[i]] * 100.0 / spawns, shares[i] - 3.5, shares[i] + 3.5);
    }

    /// <summary>Counts the spawns of the spawner's routine over time: (second, spawns so far).</summary>
    private static List<(float t, int total)> Watch(EnemySpawner s, float seconds)
    {
        var log = new List<(float, int)>();
        // Starts from the present count, so creatures that are already out are not taken for new
        // spawns.
        int spawned = 0, last = s.EnemyCount;
        float t = 0f;
        while (t < seconds)
        {
            CombatRig.Step();
            t += CombatRig.Frame;
            // Only a rise counts as a spawn. A spawn and a death within one step cancel out and go
            // unseen, so the timing tests kill nothing while they watch.
            if (s.EnemyCount > last) { spawned += s.EnemyCount - last; log.Add((t, spawned)); }
            last = s.EnemyCount;
        }
        return log;
    }

    [Fact]
    public void Waves_OfElevenSpawns_ArePausedForCdTime()
    {
        var rig = Rig();
        var s = rig.Spawner(1f, new Vector3(0f, 0f, 20f));
        rig.Enter();
        // Entering spawns nothing; the first creature comes with the exit.
        Assert.Equal(0, s.EnemyCount);
        rig.Leave();
        Assert.Equal(1, s.EnemyCount); // none counted: one at once

        // Long enough for the rest of the wave, the whole pause and the start of the next wave.
        var log = Watch(s, 16.5f);
        // Ten more, one a second, make the wave of eleven; then the pause of five seconds before the next.
        Assert.Equal(10, log.Count(e => e.t < 10.5f));
        // Spawn i is due at i + 1 seconds, and the upper bound grows by 2 per cent because each
        // pace may end a frame late. The first may come from 0.95 to 1.07 s, the tenth from 9.95
        // to 10.25 s.
        Assert.All(log.Where(e => e.t < 10.5f).Select((e, i) => (e, i)), x => Assert.InRange(x.e.t, x.i + 0.95f, (x.i + 1) * 1.02f + 0.05f)); // a frame of rounding per pace
        // The tenth spawn falls at about 10 s, so five seconds of pause keep the log empty until
        // about 15 s.
        Assert.DoesNotContain(log, e => e.t > 10.5f && e.t < 15f);
        Assert.Contains(log, e => e.t >= 15f && e.t < 16.5f);
    }

    [Fact]
    public void Count_IsCappedAtThirteen_AndADeathMakesRoom()
    {
        var rig = Rig();
        var s = rig.Spawner(0.2f, new Vector3(0f, 0f, 25f));
        // A wave this large never ends during the test, so the cap alone stops the spawning.
        s.enemyWave = 100;
        rig.Enter();
        rig.Leave();
        // Six seconds at 0.2 s each would allow about 30 spawns, well over the cap of 13.
        Watch(s, 6f);
        Assert.Equal(13, s.EnemyCount);
        Assert.Equal(13, CreatureRig.Alive);

        CreatureRig.AllCreatures.First(c => c.activeSelf).GetComponent<DamageHandler>().TakeDamage(1e9f);
        // The count falls within the TakeDamage call, before any frame; the 0.3 s that follow
        // cover one spawn pace.
        Assert.Equal(12, s.EnemyCount);
        Watch(s, 0.3f);
        Assert.Equal(13, s.EnemyCount);
    }

    [Fact]
    public void LastCountedDeath_OutsideASphere_SpawnsAtOnce_WithoutWaitingForTheSpawnTime()
    {
        var rig = Rig();
        // With 30 s between spawns, a creature that appears two steps after the death cannot come
        // from the normal pace.
        var s = rig.Spawner(30f, new Vector3(0f, 0f, 25f));
        rig.Enter();
        rig.Leave();
        Assert.Equal(1, s.EnemyCount);
        CombatRig.Step(3);
        CreatureRig.AllCreatures.Single(c => c.activeSelf).GetComponent<DamageHandler>().TakeDamage(1e9f);
        Assert.Equal(0, s.EnemyCount);
        CombatRig.Step(2);
        Assert.Equal(1, s.EnemyCount);
    }

    [Fact]
    public void LeavingWithCreaturesCounted_WaitsForTheSpawnTime()
    {
        var rig = Rig();
        var s = rig.Spawner(2f, new Vector3(0f, 0f, 25f));
        rig.Enter();
        rig.Leave();
        // Going back in leaves the creature counted, which is what separates this exit from the
        // first one.
        rig.Enter();
        Assert.Equal(1, s.EnemyCount);
        CombatRig.Step(10);
        rig.Leave(); // one still counted: nothing at once
        Assert.Equal(1, s.EnemyCount);
        var log = Watch(s, 2.2f);
        // The wait runs from the second exit, not from the first, and Single allows just one spawn
        // in the 2.2 s watched.
        Assert.InRange(log.Single().t, 1.95f, 2.1f);
    }

    [Theory]
    [InlineData(3, 3f)]
    [InlineData(4, 1f)]
    [InlineData(6, 1f)]
    public void SpawnTime_BecomesOneSecond_AboveWeaponLimitThree(int limit, float expected)
    {
        // The limit is fixed before the spawner is made, yet its time changes only on the exit:
        // still 3 after entering, then the new value, which stays when the player enters again.
        var rig = Rig(0, limit);
        var s = rig.Spawner(3f, new Vector3(0f, 0f, 25f));
        rig.Enter();
        Assert.Equal(3f, s.spawnTime);
        rig.Leave();
        Assert.Equal(expected, s.spawnTime);
        rig.Enter();
        Assert.Equal(expected, s.spawnTime);
    }

    [Fact]
    public void SpawnPosition_IsTheMeshNearAPoint_OrFallsBackToTheLastValidOne()
    {
        var rig = Rig();
        var far = new Vector3(200f, 0f, 200f); // more than 20 m from the mesh
        var s = rig.Spawner(1f, far);
        // A failed search does not throw; with no earlier success it gives the origin.
        Assert.Equal(Vector3.Zero, s.RandomPosVec3()); // the origin before the first success

        var near = rig.Spawner(1f, new Vector3(33f, 0f, 4f)); // 3 m off the ground's edge
        var p = near.RandomPosVec3();
        // The point at x = 33 is pulled to the mesh edge near x = 30, with some room for where
        // that edge lies, while z stays as it was.
        Assert.Equal(30f, p.X, 0.45f);
        Assert.Equal(4f, p.Z, 0.01f);
        // Moves the only spawn point out of range, so the next search fails and must return the
        // position found before.
        near.spawnPoints[0].position = far;
        Assert.Equal(p, near.RandomPosVec3());
        Assert.Equal(p, near.LastPosition);
    }
}
