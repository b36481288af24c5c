/// <summary>Gold drops: the split into coins, the burst and flight to the player, the pick-up and the ring of drops.</summary>
[Collection("Engine")]
public sealed class GoldTests : IDisposable
{
    private CreatureRig _rig;

    public void Dispose() => _rig?.Dispose();

    private static Transform At(Vector3 p)
    {
        var go = new GameObject("Spot");
        go.transform.position = p;
        return go.transform;
    }

    /// <summary>
    /// The remainder is lost: 23 gives five coins of 4, so the player gains 20. Amounts below five
    /// give coins worth 0, which must still fly and be collected.
    /// </summary>
    [Theory]
    [InlineData(23, 4)]
    [InlineData(25, 5)]
    [InlineData(4, 0)]
    [InlineData(0, 0)]
    public void Drop_SplitsItsValueIntoFiveCoins_ByIntegerDivision_AndEveryCoinReachesThePlayer(int amount, int perCoin)
    {
        _rig = new CreatureRig(playerAt: Vector3.Zero);
        // Compared as a difference, so the money already saved does not matter.
        int money = SA.SaveData.money;
        GoldManager.instance.SpawnGold(amount, At(new Vector3(3f, 0.5f, 3f)));
        var drop = GoldManager.instance.goldList[0];
        var coins = drop.GetComponent<GoldObject>().coins;
        Assert.True(drop.activeSelf);
        Assert.Equal(5, coins.Count);
        Assert.All(coins, c => Assert.Equal(perCoin, c.GetComponent<GoldFollow>().gold));

        CombatRig.Step(30); // bursting: out from the drop, not yet flying
        Assert.All(coins, c => Assert.False(c.GetComponent<GoldFollow>().Following));
        Assert.True(coins.Select(c => c.transform.position).Distinct().Count() > 1, "the coins did not burst apart");

        // The drop goes inactive once its coins are in, so this waits for the last of them.
        Assert.True(CombatRig.StepUntil(() => !drop.activeSelf, 3f), "the coins did not all reach the player");
        Assert.Equal(money + 5 * perCoin, SA.SaveData.money);
        Assert.All(coins, c => Assert.False(c.activeSelf));
    }

    [Fact]
    public void Ring_TheEleventhDropReusesTheFirst_WithoutRestartingItsCoins()
    {
        // The player stands far from the drops, so no coin is picked up and all ten stay out.
        _rig = new CreatureRig(playerAt: new Vector3(25f, 0f, 25f));
        var gold = GoldManager.instance;
        Assert.Equal(10, gold.goldList.Count);
        // Fills the ring: ten drops at x from -20 to -11, each coin worth 50 / 5 = 10.
        for (int i = 0; i < 10; i++) gold.SpawnGold(50, At(new Vector3(-20f + i, 0.5f, -20f)));
        CombatRig.Step(2);
        var first = gold.goldList[0];
        var coin = first.GetComponent<GoldObject>().coins[0];
        // The coin's place relative to its drop, taken in mid-burst; it must be unchanged after
        // the reuse.
        var offset = coin.transform.position - first.transform.position;

        // With ten drops out, the eleventh takes the first one over and moves it, and the list
        // does not grow.
        gold.SpawnGold(7, At(new Vector3(-20f, 0.5f, 10f)));
        Assert.Equal(10, gold.goldList.Count);
        Assert.Equal(7, first.GetComponent<GoldObject>().goldAmount);
        // A restarted coin would hold 7 / 5 = 1; only the drop's own amount becomes 7.
        Assert.Equal(10, coin.GetComponent<GoldFollow>().gold); // old value kept: the drop was still out
        Assert.Equal(new Vector3(-20f, 0.5f, 10f), first.transform.position);
        Assert.Equal(offset, coin.transform.position - first.transform.position); // the coins jump with their root
    }

    [Fact]
    public void CreatureDeath_DropsGoldDropTimesLevel_AtTheCreature()
    {
        // Keeps the player away from the spider, so the gold is still lying there when it is
        // checked.
        _rig = new CreatureRig(gun: 1, playerAt: new Vector3(25f, 0f, 25f));
        _rig.Enter();
        CreatureRig.Pool.SpawnThis(_rig.Catalog.Spider, new Vector3(-5f, 0f, -5f));
        var spider = CreatureRig.Pool.spiders.Single(s => s.activeSelf);
        // Read from the spider because the level is set at the spawn; the expected gold is
        // goldDrop times this number.
        int level = spider.GetComponent<DamageHandler>().Level;
        CombatRig.Step(2);
        spider.GetComponent<DamageHandler>().TakeDamage(1e9f);
        var drop = GoldManager.instance.goldList[0];
        Assert.True(drop.activeSelf);
        Assert.Equal(_rig.Catalog.Spider.goldDrop * level, drop.GetComponent<GoldObject>().goldAmount);
        // Checked without a step in between, so the drop must be made within the TakeDamage call.
        Assert.Equal(spider.transform.position, drop.transform.position);
    }
}
