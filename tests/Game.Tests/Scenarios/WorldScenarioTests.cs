/// <summary>A level played through its world: pads bought stage by stage, the bridge, the finish.</summary>
[Collection("Engine")]
public sealed class WorldScenarioTests : IDisposable
{
    private readonly TestDataDir _dir = new("world");

    // A reset first: the level's objects save their record as they go, and must not write into a removed directory
    // during the next test's start.
    public void Dispose()
    {
        GameStatics.ResetAll();
        _dir.Dispose();
    }

    [Fact]
    public void Autoplay_WithGrantedGold_BuysTheChainOfSpheresAndTheBridge_ThenWinsLevelOne()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 5, Autoplay = true });
        Assert.True(host.RunUntil(() => GameManager.instance != null, 5f));
        GameManager.instance.EarnMoney(5000);
        var registry = (SphereManager)null;
        var stages = new int[4];
        bool bridge = false;
        int wallet = -1;
        Assert.True(host.RunUntil(() =>
        {
            registry ??= SphereManager.Instance;
            if (SA.IsGame && registry != null)
            {
                for (int i = 0; i < registry.sphereList.Count; i++) stages[i] = registry.sphereList[i].state;
                bridge |= SA.SaveData.bridge == 1;
                wallet = SA.SaveData.money;
            }
            return SA.SaveData.level == 1;
        }, 120f), "stages " + string.Join(",", stages) + " bridge " + bridge + " money " + SA.SaveData.money);

        // Every sphere of the chain complete up to the last, which the bridge needs only standing.
        var full = registry.sphereList.Select(x => x.maxState).ToArray();
        Assert.Equal(full[..3], stages[..3]);
        Assert.InRange(stages[3], 1, full[3]);
        Assert.True(bridge);
        var saved = StandardAssets.SaveFile.Load(_dir.File("save.data")).Data;
        Assert.Equal(1, saved.level);
        Assert.Null(saved.SphereSlots);
        Assert.Equal((0, 0, 0, 0, 0), (saved.bridge, saved.spentMoney, saved.totalSphereBought, saved.weaponLimit, saved.gun));
        Assert.Equal(0, saved.money);
    }
}
