/// <summary>The load scene builds a level once to warm its building, and none of it may take part in the game.</summary>
[Collection("Engine")]
public sealed class LevelWarmUpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ls-warm-").FullName;

    public void Dispose()
    {
        GameStatics.ResetAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void LoadScene_BuildsALevelOnce_WithNothingOfItAwake_AndThrowsItAwayTwoFramesLater()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        var warm = GameObject.FindObjectOfType<LevelWarmUp>();
        Assert.NotNull(warm);
        host.Step(warm.atFrame + 1); // built, then bound

        var holder = SceneManager.GetActiveScene().GetRootGameObjects().Single(g => g.name == "Warm-up Level");
        var level = holder.transform.GetChild(0).gameObject;
        Assert.False(level.activeInHierarchy);
        Assert.NotNull(level.GetComponentInChildren<LevelShore>(true));
        // Nothing of it woke: no singleton, no shore, no navigation surface, no sphere listening.
        Assert.Null(SphereManager.Instance);
        Assert.Null(LevelShore.current);
        Assert.Empty(NavMeshSurface.activeSurfaces);

        host.Step(1);
        Assert.True(holder.IsDestroyed);
        Assert.False(warm.enabled);
        Assert.DoesNotContain(host.Log, l => l.Level == Platform.LogLevel.Error);
    }
}
