/// <summary>Once the pools are full, a fight against a stream of creatures allocates nothing frame by frame, the
/// frames where a coin pays and saves the record included, apart from the rare growth of an engine buffer to a new
/// high mark.</summary>
[Collection("Engine")]
public sealed class FightAllocationTests : IDisposable
{
    private CreatureRig _rig;

    public void Dispose() => _rig?.Dispose();

    [Fact]
    public void PistolFight_AgainstWaves_AllocatesNothingPerFrame_AfterWarmUp()
    {
        _rig = new CreatureRig(gun: 3, playerAt: Vector3.Zero, patrolPoints: new Vector3(0f, 0f, 20f));
        // The fly pool grows to what such a fight needs (13 counted, a few sinking away), and every fly lives and dies
        // once first: its first start and first death make what they keep.
        var pool = CreatureRig.Pool.flys;
        for (int i = 0; i < 17; i++) CreatureRig.Pool.SpawnThis(_rig.Catalog.Fly, new Vector3(-24f + 3f * i, 0f, 28f));
        CombatRig.Step(5);
        foreach (var c in pool) c.GetComponent<DamageHandler>().TakeDamage(1e9f);
        CombatRig.Step(60 * 4);
        int pooled = pool.Count;

        _rig.Spawner(1.5f, new Vector3(-8f, 0f, 14f), new Vector3(8f, 0f, 14f), new Vector3(0f, 0f, 18f));
        _rig.Enter();
        _rig.Leave();
        int deaths = 0;
        Action counted = () => deaths++;
        DamageHandler.enemyDied += counted;
        try
        {
            CombatRig.Step(60 * 60); // every drop of the ring, every effect and every agent's path buffers used
            int before = deaths;
            var frames = new List<(int frame, long bytes)>();
            int moneyBefore = SA.SaveData.money;
            for (int i = 0; i < 60 * 90; i++)
            {
                long a = GC.GetAllocatedBytesForCurrentThread();
                CombatRig.Step();
                long b = GC.GetAllocatedBytesForCurrentThread() - a;
                if (b > 0) frames.Add((i, b));
            }
            Assert.True(deaths - before >= 15, "the fight went quiet: " + (deaths - before) + " deaths");
            // Coins paid while measured, so their saves (a file write each) are among the frames.
            Assert.True(SA.SaveData.money > moneyBefore, "no coin was picked up");
            Assert.Equal(pooled, pool.Count);
            string seen = string.Join(", ", frames.Select(f => "frame " + f.frame + ": " + f.bytes + " B"));
            // What is left is the physics layer's buffers (its query candidates, the solver's contact store) reaching a
            // new high mark now and then, a few hundred bytes a time.
            Assert.True(frames.Count <= 8 && frames.All(f => f.bytes <= 2560), "allocating frames: " + seen);
        }
        finally
        {
            DamageHandler.enemyDied -= counted;
        }
    }
}
