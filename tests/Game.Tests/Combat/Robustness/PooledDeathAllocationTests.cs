/// <summary>A pooled creature dies, is put away and comes back many times; after the first time that costs nothing.</summary>
[Collection("Engine")]
public sealed class PooledDeathAllocationTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void DeathPutAwayAndRevival_AllocateNothing_AfterTheFirstRound()
    {
        var target = CombatRig.Target(new Vector3(0, 0, 30));
        CombatRig.Step(10);
        for (int round = 0; round < 4; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            target.TakeDamage(1000f);
            CombatRig.Step(400); // the body shrinks, sinks and is put away 3 s later
            Assert.False(target.gameObject.activeSelf);
            target.gameObject.SetActive(true);
            target.RestoreHealth();
            CombatRig.Step(5);
            Assert.True(target.IsAlive);
            if (round > 0) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        }
    }
}
