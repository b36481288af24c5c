/// <summary>
/// The load scene builds each of the game scene's templates once to warm their building; none of it may take part
/// in the game.
/// </summary>
[Collection("Engine")]
public sealed class SceneWarmUpTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ls-warm-").FullName;

    public void Dispose()
    {
        // Static game state is reset after every test, since the next one boots in the same
        // process.
        GameStatics.ResetAll();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void LoadScene_BuildsEachTemplateOnce_WithNothingOfItAwake_AndThrowsItAway()
    {
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 1 });
        var warm = GameObject.FindObjectOfType<SceneWarmUp>();
        Assert.NotNull(warm);
        var seen = new List<string>();
        host.Step(warm.atFrame + 1); // the first one built, then bound
        // Each template takes two frames, so the loop's Step(2) moves from one template standing
        // ready to the next. After the last pass no holder is left.
        for (int i = 0; i < warm.Count; i++)
        {
            var holders = SceneManager.GetActiveScene().GetRootGameObjects().Where(g => g.name.StartsWith("Warm-up ")).ToList();
            // Exactly one holder at a time: the previous template must be gone before the next is
            // built.
            var holder = Assert.Single(holders);
            seen.Add(holder.name);
            var built = holder.transform.GetChild(0).gameObject;
            // The template is inactive in the hierarchy, which keeps its components from waking;
            // the null checks below look for the statics they would otherwise have set.
            Assert.False(built.activeInHierarchy);
            // Nothing of it woke: no singleton, no shore, no navigation surface, no pool.
            Assert.Null(SphereManager.Instance);
            Assert.Null(LevelShore.current);
            Assert.Empty(NavMeshSurface.activeSurfaces);
            Assert.Null(WeaponManager.instance);
            Assert.Null(EnemyPool.instance);
            Assert.Null(GoldManager.instance);
            Assert.Null(BulletManager.instance);
            host.Step(2);
            Assert.True(holder.IsDestroyed);
        }

        // Equal counts mean that no template was built twice.
        Assert.Equal(warm.Count, seen.Distinct().Count());
        Assert.Contains("Warm-up Levels/Level 1", seen);
        Assert.Contains("Warm-up Player", seen);
        Assert.Contains("Warm-up Gold Drop", seen);
        Assert.False(warm.enabled);
        Assert.DoesNotContain(SceneManager.GetActiveScene().GetRootGameObjects(), g => g.name.StartsWith("Warm-up "));
        // A first start's record is on the disk before the game scene opens.
        var saved = SaveFile.Read(Path.Combine(_dir, "save.data"));
        Assert.Equal(SaveLoadStatus.Loaded, saved.Status);
        // Comparing the serialized bytes covers every field the file holds, and as hex text a
        // mismatch is readable.
        Assert.Equal(Convert.ToHexString(SaveFile.Serialize(SA.SaveData)), Convert.ToHexString(SaveFile.Serialize(saved.Data)));
        Assert.DoesNotContain(host.Log, l => l.Level == Platform.LogLevel.Error);
    }

    [Fact]
    public void WarmUp_DrawsNoRandomNumber()
    {
        // Boots with the same seed, with the warm-up on or off, and returns the next random
        // number. If warming drew even one number, the two sequences would be out of step and the
        // results would differ.
        float Next(bool warmUp)
        {
            // Separate folders keep the second boot from loading the save of the first.
            string dir = Path.Combine(_dir, warmUp ? "on" : "off");
            Directory.CreateDirectory(dir);
            var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 7 });
            var warm = GameObject.FindObjectOfType<SceneWarmUp>();
            warm.enabled = warmUp;
            // LastFrame is used even when the warm-up is disabled, so both runs step the same
            // number of frames.
            host.Step(warm.LastFrame + 2);
            float next = Platform.Random.value;
            // The first host must be closed and the statics reset before the second boot, or its
            // state would carry over.
            host.Dispose();
            GameStatics.ResetAll();
            return next;
        }

        Assert.Equal(Next(warmUp: false), Next(warmUp: true));
    }
}
