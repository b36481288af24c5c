/// <summary>The real game, booted headlessly: a player who walks out of the starting sphere meets the creatures.</summary>
[Collection("Engine")]
public sealed class CreatureFightScenarioTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test its own folder, so no save carries over from one case to the next.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-creatures-" + Guid.NewGuid().ToString("N"));
    private GameHost _host;

    public void Dispose()
    {
        // The host goes first, so that it is finished with the folder before the delete. It is
        // still null when a case fails before booting.
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>Boots with a save that carries <paramref name="gun"/>, starts level 1 and walks out of the sphere.</summary>
    private GameHost StartOutside(int gun)
    {
        // The folder and the save have to exist before the host starts, because the boot is what
        // picks up the chosen gun from them.
        Directory.CreateDirectory(_dir);
        var save = new SaveData { gun = gun };
        Assert.True(SaveFile.Write(save, Path.Combine(_dir, "save.data"), out _));
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 3 });
        Assert.True(_host.RunUntil(() => GameObject.Find("Start Button") != null && PanelManager.manager != null, 3f));
        _host.RunFor(0.6f);
        _host.Click("Start Button");
        Assert.True(SA.IsGame);
        // Steering is held until the game itself reports the player outside, with 5 s as the
        // limit. The extra 0.4 s carries the player clear of the sphere's edge before the steering
        // is let go.
        _host.Steer(new Vector2(0f, 1f));
        Assert.True(_host.RunUntil(() => !OxygenHandler.PlayerInSphere, 5f));
        _host.RunFor(0.4f);
        _host.Steer(Vector2.Zero);
        return _host;
    }

    [Fact]
    public void PistolPlayerOutside_IsAttackedByFlies_KillsThem_AndEarnsMoney()
    {
        var host = StartOutside(gun: 3);
        var player = GameObject.FindWithTag("Player").GetComponent<DamageHandler>();
        int money = SA.SaveData.money;
        int deaths = 0;
        Action counted = () => deaths++;
        DamageHandler.enemyDied += counted;
        int lowest = player.currentHealth;
        // At most 3600 steps; the loop ends early if the game stops running, and the checks below
        // then judge what happened up to that point.
        for (int i = 0; i < 60 * 60 && SA.IsGame; i++)
        {
            host.Step();
            // The minimum is kept, not the final health, so a bite still counts if health rises
            // again later.
            lowest = Math.Min(lowest, player.currentHealth);
        }
        // The event is static and outlives this test, so the handler has to come off or it would
        // go on counting deaths in later tests.
        DamageHandler.enemyDied -= counted;

        var flies = EnemyPool.instance.flys;
        Assert.True(flies.Count >= 1);
        Assert.True(deaths >= 3, "creatures killed: " + deaths);
        Assert.True(lowest < PlayerCombat.Health, "the flies never bit");
        Assert.True(SA.SaveData.money > money, "money " + SA.SaveData.money + " (started with " + money + ")");
        Assert.All(new[] { EnemyPool.instance.rats, EnemyPool.instance.wasps, EnemyPool.instance.spiders },
            pool => Assert.DoesNotContain(pool, c => c.activeSelf)); // weapon limit 2 brings flies only
        Assert.DoesNotContain(host.Log, l => l.Level == LogLevel.Error);
    }
}
