/// <summary>The game played by its own bot through the real controls, level after level.</summary>
[Collection("Engine")]
public sealed class AutoplayScenarioTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-auto-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Autoplay_WinsEveryLevelOfTheFirstPass_AndTheSaveFollows()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 3, Autoplay = true });
        // Gold granted at each menu pays the purchases, so the run crosses all five templates quickly.
        GameManager granted = null;
        Assert.True(host.RunUntil(() =>
        {
            var gm = GameManager.instance;
            if (gm != null && !ReferenceEquals(gm, granted) && !SA.IsGame)
            {
                gm.EarnMoney(5000 * (SA.SaveData.level + 1));
                granted = gm;
            }
            return SA.SaveData != null && SA.SaveData.level >= 5;
        }, 1500f), "reached level " + SA.SaveData?.level); // seconds of game time: a few minutes of buying and walking per level
        var wins = EventFile.Lines.Count(l => l.Contains("\"name\":\"levelFinish\"") && l.Contains("\"result\":\"win\""));
        Assert.Equal(5, wins);
        Assert.Equal(5, StandardAssets.SaveFile.Load(Path.Combine(_dir, "save.data")).Data.level);
    }

    /// <summary>A player who has done the tutorial: its fence no longer keeps them in the first sphere.</summary>
    private GameHost StartPastTheTutorial()
    {
        GameStatics.ResetAll();
        Directory.CreateDirectory(_dir);
        var done = new StandardAssets.SaveData { dragTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, mergeTutorial = 1 };
        Assert.True(StandardAssets.SaveFile.Write(done, Path.Combine(_dir, "save.data"), out _));
        return GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 3 });
    }

    [Fact]
    public void Player_WalkingIntoTheWater_StopsAtTheShore()
    {
        using var host = StartPastTheTutorial();
        Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 3f));
        host.Click("Start Button");
        host.Steer(new Vector2(1f, 0f)); // level 1 is 30 m wide: the shore is 15 m to the right
        host.RunFor(6f);
        var p = GameObject.FindWithTag("Player").transform.position;
        Assert.InRange(p.X, 13.5f, 15f);
        Assert.True(LevelShore.current.OnLand(p));
    }

    [Fact]
    public void Player_IsKeptOnTheLevelsLand_WhateverHappensToTheCreaturesMesh()
    {
        using var host = StartPastTheTutorial();
        Assert.True(host.RunUntil(() => PanelManager.manager != null && FadeScript.fadeScript != null && !FadeScript.fadeScript.animate, 3f));
        host.Click("Start Button");
        host.Steer(new Vector2(0f, 1f));
        host.RunFor(1f);
        var player = GameObject.FindWithTag("Player").transform;
        var before = player.position;

        // A tiny mesh far away in place of the creatures' ground: the player walks on, on the level's own land.
        NavMesh.Bake(new[] { NavMeshBuilder.Rectangle(new Vector2(100f, 100f), new Vector2(2f, 2f)) }, Array.Empty<Vector2[]>(), 0.4f);
        host.RunFor(1f);

        Assert.InRange(player.position.Z - before.Z, 3f, 6f);
        Assert.Equal(before.X, player.position.X, 2);
        Assert.True(LevelShore.current.OnLand(player.position));
    }
}
