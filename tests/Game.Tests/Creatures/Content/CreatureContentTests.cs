/// <summary>The creatures' data: the records file and each level's creature places.</summary>
[Collection("Engine")]
public sealed class CreatureContentTests
{
    /// <summary>
    /// One case per packaged level number. The lookup below uses Single, so a number that is
    /// missing from the catalogue, or there twice, fails its case.
    /// </summary>
    public static TheoryData<int> Levels() => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void PackagedLevel_HasSpawnersAndPatrolPoints_OnOpenGroundBetweenTheSpheres(int number)
    {
        var t = LevelCatalog.LoadPackaged().Templates.Single(x => x.Number == number);
        Assert.NotNull(t.Creatures);
        Assert.NotEmpty(t.Creatures.Spawners);
        Assert.True(t.Creatures.PatrolPoints.Count >= 5, "a route of five should find different points");
        var spawnPoints = t.Creatures.Spawners.SelectMany(s => s.SpawnPoints).ToList();
        // Patrol points and spawn points go through the same two checks: on the main ground, and
        // outside every obstacle grown by 1.5 m. Only the spawn points are tested against the
        // spheres afterwards, so a patrol route may cross one.
        foreach (var p in t.Creatures.PatrolPoints.Concat(spawnPoints))
        {
            var xz = new Vector2(p.X, p.Z);
            Assert.True(t.OnMain(p), p + " is not on the main ground");
            foreach (var o in t.Obstacles)
                Assert.False(Grown(o.Shape, 1.5f).Contains(xz), p + " is within 1.5 m of the " + o.Kind);
        }
        // Creatures come up out of the open ground, not inside a sphere as the level starts.
        foreach (var p in spawnPoints)
            foreach (var s in t.Spheres)
                Assert.True(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(s.Position.X, s.Position.Z)) > s.Diameter / 2f + 1f,
                    p + " lies in the sphere at " + s.Position);
    }

    /// <summary>
    /// Widens a ground shape so that a plain Contains test becomes a clearance test. A circle needs
    /// the margin once, on its radius; a rectangle needs it twice, because its size spans both
    /// sides of the centre: 4 × 6 grown by 1.5 becomes 7 × 9. The grown corners stay square, so a
    /// point diagonally off a corner must keep up to about 2.1 m away.
    /// </summary>
    private static LevelTemplate.GroundShape Grown(LevelTemplate.GroundShape s, float by) => s.IsCircle
        ? new LevelTemplate.GroundShape { IsCircle = true, Center = s.Center, Radius = s.Radius + by }
        : new LevelTemplate.GroundShape { Center = s.Center, Size = s.Size + new Vector2(2f * by) };

    /// <summary>
    /// Each row pairs a section with the path its error must carry. The paths count array entries
    /// from 0. In the last row the misspelt key itself is named, not the absent "spawners", so an
    /// unknown key has to be reported ahead of a missing one.
    /// </summary>
    public static TheoryData<string, string> BadSections => new()
    {
        { "{ \"patrolPoints\": [[0, 0]], \"spawners\": [] }", "creatures.spawners" },
        { "{ \"patrolPoints\": [[0, 0]], \"spawners\": [{ \"spawnPoints\": [[500, 0]] }] }", "creatures.spawners[0].spawnPoints[0]" },
        { "{ \"patrolPoints\": [[0]], \"spawners\": [{ \"spawnPoints\": [[1, 1]] }] }", "creatures.patrolPoints[0]" },
        { "{ \"patrolPoints\": [], \"spawners\": [{ \"spawnPoints\": [[1, 1]] }] }", "creatures.patrolPoints" },
        { "{ \"patrolPoints\": [[0, 0]], \"spawners\": [{ \"spawnPoints\": [[1, 1]], \"spawnTime\": 0 }] }", "creatures.spawners[0].spawnTime" },
        { "{ \"patrolPoints\": [[0, 0]], \"spawner\": [] }", "creatures.spawner" },
    };

    [Theory]
    [MemberData(nameof(BadSections))]
    public void BadCreatureSection_IsRefused_NamingTheField(string section, string field)
    {
        var root = ContentJson.Parse("Level 9.json", "{ \"creatures\": " + section + " }");
        // The predicate stands in for the level's ground: an open square reaching 20 m from the
        // origin on both axes. The point at x = 500 falls outside it, while the points at 0 and 1
        // pass and leave the row's other fault to be found.
        var e = Assert.Throws<ContentException>(() => LevelCreatures.Parse(root, p => MathF.Abs(p.X) < 20f && MathF.Abs(p.Z) < 20f));
        Assert.Equal("Level 9.json", e.File);
        Assert.Equal(field, e.Field);
    }

    [Fact]
    public void Records_HoldEveryKindOnce_WithItsBite()
    {
        var c = CreatureCatalog.Parse(ContentJson.Load(CreatureCatalog.FilePath));
        Assert.Equal(4, c.All.Distinct().Count());
        Assert.All(CreatureCatalog.Kinds, k => Assert.False(c.Bites[k].isRanged));
        Assert.NotEqual(c.Fly.modelPrefab, c.Wasp.modelPrefab);

        // Two identical fly records, each with all its numbers above zero, so the repeated kind is
        // what gets refused. The error points at index 1, the second copy, not at the first.
        var twice = ContentJson.Parse("creatures.json", "{ \"version\": 1, \"creatures\": [" + string.Join(",", Enumerable.Repeat(
            "{ \"kind\": \"fly\", \"health\": 1, \"speed\": 1, \"gold\": 1, \"bite\": { \"damage\": 1, \"fireRate\": 1, \"range\": 1 } }", 2)) + "] }");
        Assert.Equal("creatures[1].kind", Assert.Throws<ContentException>(() => CreatureCatalog.Parse(twice)).Field);
    }
}
