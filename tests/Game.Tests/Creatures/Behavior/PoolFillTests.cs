/// <summary>
/// The creature and gold pools fill a few objects a frame as the scene opens, and end exactly as pools filled at once:
/// the same objects in the same order, parked and inactive; a first use while they fill makes the rest first.
/// </summary>
[Collection("Engine")]
public sealed class PoolFillTests : IDisposable
{
    private CreatureRig _rig;

    public void Dispose() => _rig?.Dispose();

    private static string[] Kinds(EnemyPool pool) =>
        new[] { pool.rats, pool.flys, pool.wasps, pool.spiders }
            .Select(l => string.Join(",", l.Select(c => c.name + (c.activeSelf ? "+" : "-")))).ToArray();

    /// <summary>A second pair of pools beside the rig's full ones; it becomes the scene's pools.</summary>
    private (EnemyPool creatures, GoldManager gold) Sliced()
    {
        var managers = CreatureContent.AddManagers();
        return (managers.GetComponent<EnemyPool>(), managers.GetComponentInChildren<GoldManager>(true));
    }

    [Fact]
    public void SlicedFill_TakesFramesByCount_AndEndsAsAFillAtOnce()
    {
        _rig = new CreatureRig();
        var full = CreatureRig.Pool;
        var fullGold = GoldManager.instance;
        var (pool, gold) = Sliced();

        int frames = 0;
        while (!pool.IsFilled || !gold.IsFilled)
        {
            CombatRig.Step(1);
            frames++;
            Assert.True(frames <= 13, "the pools are still filling after 13 frames");
            // Nothing in the frame of their start, then so many a frame.
            int made = pool.rats.Count + pool.flys.Count + pool.wasps.Count + pool.spiders.Count;
            Assert.Equal(Math.Min(48, (frames - 1) * CreatureContent.CreaturesMadePerFrame), made);
            Assert.Equal(Math.Min(10, (frames - 1) * CreatureContent.GoldDropsMadePerFrame), gold.goldList.Count);
        }
        Assert.Equal(1 + 48 / CreatureContent.CreaturesMadePerFrame, frames);
        Assert.Equal(Kinds(full), Kinds(pool));
        Assert.Equal(fullGold.goldList.Select(g => g.name + g.activeSelf), gold.goldList.Select(g => g.name + g.activeSelf));
    }

    [Fact]
    public void FirstUseWhileFilling_MakesTheRestFirst()
    {
        _rig = new CreatureRig(playerAt: new Vector3(20f, 0f, 20f));
        var (pool, gold) = Sliced();
        CombatRig.Step(1);
        Assert.False(pool.IsFilled);
        Assert.False(gold.IsFilled);

        pool.SpawnThis(_rig.Catalog.Fly, new Vector3(-5f, 0f, -5f));
        var spot = new GameObject("Spot");
        spot.transform.position = new Vector3(-5f, 0.5f, 5f);
        gold.SpawnGold(10, spot.transform);

        Assert.True(pool.IsFilled);
        Assert.Equal(Enumerable.Repeat(12, 4), new[] { pool.rats.Count, pool.flys.Count, pool.wasps.Count, pool.spiders.Count });
        Assert.True(pool.flys[0].activeSelf); // the first of the pool, as from a full pool
        Assert.Single(pool.flys, f => f.activeSelf);
        Assert.Equal(10, gold.goldList.Count);
        Assert.True(gold.goldList[0].activeSelf);
        CombatRig.Step(3);
        Assert.Equal(48, pool.rats.Count + pool.flys.Count + pool.wasps.Count + pool.spiders.Count); // no more made
    }

    [Fact]
    public void Census_StartSizesAreTheConfiguredOnes_WhileThePoolsStillFill()
    {
        _rig = new CreatureRig();
        var (pool, _) = Sliced();
        CombatRig.Step(1);
        var counts = new Dictionary<string, int>();
        var starts = new Dictionary<string, int>();
        PoolCensus.Count(counts);
        PoolCensus.StartSizes(starts);

        Assert.Equal(counts.Keys.Order(), starts.Keys.Order());
        Assert.Equal(CreatureContent.CreaturesPerKind, starts["creatures spider"]);
        Assert.Equal(CreatureContent.GoldDrops, starts["gold"]);
        Assert.True(counts["creatures spider"] < starts["creatures spider"], "the pool should still be filling");
        Assert.All(starts.Where(s => s.Key.StartsWith("particles ", StringComparison.Ordinal)), s => Assert.True(s.Value > 0, s.Key));
        Assert.False(pool.IsFilled);
    }
}
