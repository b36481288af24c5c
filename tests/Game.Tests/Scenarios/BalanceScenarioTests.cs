/// <summary>
/// The first level punishes a player who never goes back into a sphere, and lets a careful one live: the same
/// seeded bot plays both ways from the same save.
/// </summary>
[Collection("Engine")]
public sealed class BalanceScenarioTests : IDisposable
{
    /// <summary>Seconds of play the careful bot must survive and within which the careless one must die.</summary>
    private const float Bound = 100f;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-balance-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    // Halfway through the first level: two spheres grown, the third just bought, the pistol in hand, the tutorial
    // done. The creatures come at the strength of weapon limit 5.
    private static StandardAssets.SaveData Halfway() => new()
    {
        dragTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, mergeTutorial = 1,
        SphereSlots = new List<int> { 4, 4, 1, 0 },
        weaponLimit = 5,
        gun = 3,
        boughtWeapon = 9,
    };

    private sealed record Life(float? DiedAt, float AirAtDeath);

    private Life Play(int seed, bool careless)
    {
        GameStatics.ResetAll();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
        Directory.CreateDirectory(_dir);
        Assert.True(StandardAssets.SaveFile.Write(Halfway(), Path.Combine(_dir, "save.data"), out _));
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = seed, Autoplay = true });
        host.Bot.Plan.World.Careless = careless;
        Assert.True(host.RunUntil(() => SA.IsGame, 30f), "the bot never pressed PLAY");
        var oxygen = GameObject.FindObjectOfType<OxygenManager>();
        var health = PlayerScript.Instance.GetComponent<DamageHandler>();
        float played = 0f;
        while (played < Bound)
        {
            host.Step();
            if (!SA.IsGame)
            {
                Assert.False(health.IsAlive); // the level ends only by dying here: the finish is far off
                return new Life(played, oxygen.Share);
            }
            played += 1f / 60f;
        }
        return new Life(null, oxygen.Share);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void BotThatNeverGoesBackToBreathe_DiesOnTheFirstLevel_WhereTheCarefulBotLives(int seed)
    {
        var careless = Play(seed, careless: true);
        var careful = Play(seed, careless: false);

        Assert.True(careless.DiedAt != null, "the careless bot lived " + Bound + " s");
        Assert.True(careful.DiedAt == null, $"the careful bot died at {careful.DiedAt} s (oxygen {careful.AirAtDeath:0.00})");
    }
}
