/*
 * Boots the whole game headless with a fixed seed and checks effects where the game scene places
 * them. The constructor waits for the start button, clicks it and takes one step, so each test
 * begins just after the start. A test then changes one cause, the player's position or the oxygen
 * animator's flag, runs the host for a while and reads the effect back.
 */
namespace Game.Tests.Presentation.Content;

/// <summary>The small presentation components where the game scene places them, seen working as a player meets them.</summary>
[Collection("Engine")]
public sealed class PlacedEffectsTests : IDisposable
{
    private readonly TestDataDir _dir = new("effects");
    private readonly GameHost _host;

    public PlacedEffectsTests()
    {
        _host = GameHost.StartHeadless(new HostOptions { DataDir = _dir.Path, Seed = 1 });
        // The condition is tried while the scene is still loading, so a missing canvas or button
        // counts as not ready instead of throwing.
        Assert.True(_host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 1 && GameObject.Find("Canvas") != null
            && LevelBuilder.FindDeep(GameObject.Find("Canvas").transform, "Start Button")?.activeInHierarchy == true, 3f));
        _host.RunFor(0.5f);
        _host.Click("Start Button");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void FinishIslandsMist_LiftsTheFirstTimeThePlayerStandsOnTheIsland()
    {
        var island = GameObject.Find("Finish Island 0");
        var mist = island.transform.Find("Mist").GetComponent<MeshRenderer>();
        var player = GameObject.FindWithTag("Player");
        _host.RunFor(0.5f);
        Assert.Equal(0f, mist.material.GetFloat(Material.SeeThroughAmountId));

        // On the island's near side, short of the finish.
        var bounds = island.GetComponent<BoxCollider>().bounds;
        // Placed 1.5 units in from the island's low-Z edge and centred on X.
        player.transform.position = new Vector3(bounds.center.X, 0f, bounds.min.Z + 1.5f);
        _host.RunFor(0.2f);
        Assert.True(SA.IsGame, "the player reached the finish instead");
        Assert.Equal(1f, mist.material.GetFloat(Material.SeeThroughAmountId));
    }

    [Fact]
    public void HealthBar_ThrobsWhileTheEmptyOxygenMeterPulses()
    {
        var oxygen = GameObject.FindObjectsOfType<OxygenManager>(true).Single();
        var bar = LevelBuilder.FindDeep(GameObject.FindWithTag("Player").transform, "HealthBar").GetComponent<Animator>();
        Assert.False(bar.GetBool(HpUiAnim.PlayParameter));

        // The flag is set by hand, without draining oxygen, so the test covers only how the bar
        // follows the meter's animator.
        oxygen.animator.SetBool("Play", true);
        _host.RunFor(0.3f);
        Assert.True(bar.GetBool(HpUiAnim.PlayParameter));
        _host.RunFor(0.3f);
        var track = bar.transform.Find("Track");
        Assert.NotEqual(1f, track.localScale.X); // throbbing

        oxygen.animator.SetBool("Play", false);
        _host.RunFor(0.5f);
        Assert.False(bar.GetBool(HpUiAnim.PlayParameter));
        Assert.Equal(1f, track.localScale.X, 3);
    }
}
