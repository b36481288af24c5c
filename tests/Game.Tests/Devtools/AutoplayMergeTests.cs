/// <summary>The bot at the merge screen, with nothing but pointer presses and drags.</summary>
[Collection("Engine")]
public sealed class AutoplayMergeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ls-botmerge-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Bot_BuysAndMergesUpToTheLimit_CarriesTheBest_AndClosesTheScreen()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1, Autoplay = true });
        Assert.True(host.RunUntil(() => SA.IsGame, 10f), "the bot pressed PLAY");
        // The stand's pad would open the screen; here the test opens it, with money to spend.
        GameManager.instance.EarnMoney(400);
        MergeScreenOpen.Open();
        host.Step();

        Assert.True(host.RunUntil(() => !BotMerge.IsOpen(), 60f), "the bot closed the screen");
        int limit = SA.SaveData.weaponLimit;
        var grid = MergeSave.instance.mergeHandlers.Select(h => h.weaponIndex).ToList();
        Assert.Equal(limit, SA.SaveData.gun);
        Assert.Equal(limit, SA.SaveData.reachedWeapon);
        // Nothing left that could merge, and the money went on weapons until the next one was out of reach.
        Assert.All(Enumerable.Range(0, limit), w => Assert.True(grid.Count(x => x == w) <= 1, "two of weapon " + w + " left unmerged: " + string.Join(",", grid)));
        Assert.True(SA.SaveData.money < MergeSave.instance.Price || !grid.Contains(-1), "money " + SA.SaveData.money + ", price " + MergeSave.instance.Price);
        Assert.True(PlayerScript.Instance.canPlayerMove);
    }
}
