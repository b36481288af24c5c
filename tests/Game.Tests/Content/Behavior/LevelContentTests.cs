/*
 * Checks the level files at two levels: the packaged templates and catalogue must load and build,
 * and small JSON texts held here must be accepted or refused as expected. The refusal tests start
 * from one valid level, change a single value through Mutate and parse the result, so the error
 * can only come from that change. Each refusal must name the file, the field and the problem.
 * Level numbers are passed to the parser by the caller, taken from the file name for the packaged
 * templates.
 */
using System.Text.Json.Nodes;

/// <summary>The packaged level files and the checks that refuse bad ones.</summary>
[Collection("Engine")]
public sealed class LevelContentTests
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so each one starts from reset
    /// statics.
    /// </summary>
    public LevelContentTests() => GameStatics.ResetAll();

    /// <summary>
    /// The refusal rows depend on these numbers. The ground covers z from -10 to 30 as a rectangle
    /// and from 26 to 42 as a circle; the finish island covers 50 to 62, apart from both. The first
    /// sphere gives no stages, growth, diameter, next or spawn, so it also shows the defaults.
    /// </summary>
    private const string Good = """
        {
          "version": 2,
          "name": "Test",
          "ground": [
            { "shape": "rect", "center": [0, 10], "size": [20, 40] },
            { "shape": "circle", "center": [0, 34], "radius": 8 }
          ],
          "finishIsland": [ { "shape": "circle", "center": [0, 56], "radius": 6 } ],
          "spheres": [
            { "position": [0, 0], "zone": 1, "price": 100, "start": true, "tutorial": true, "pad": [0, 3] },
            { "position": [0, 20], "zone": 2, "price": 150, "stages": 4, "growth": 1, "pad": [0, 17], "spawn": [1, 20] }
          ],
          "bridge": { "from": [0, 40], "to": [0, 52], "price": 500, "pad": [0, 36] },
          "weaponStand": { "position": [-6, 0], "pad": [-4, 1] },
          "playerStart": [1, 1],
          "finish": { "position": [0, 58], "size": [6, 3, 2] },
          "pieces": [ { "kind": "bush", "position": [3, 3], "sphere": 0 } ],
          "obstacles": [ { "kind": "rock", "shape": "circle", "center": [6, 10], "radius": 1 } ],
          "trees": [ [8, 25] ],
          "creatures": { "patrolPoints": [[6, 14], [-6, 24]], "spawners": [ { "spawnPoints": [[-6, 14]] } ] }
        }
        """;

    private static string PackagedFolder => Path.Combine(ContentJson.ContentDirectory, LevelCatalog.Folder);

    public static TheoryData<string> PackagedTemplates()
    {
        // One row per file on disk, so a new level is tested without a change here. Ordinal order
        // puts "Level 10.json" before "Level 2.json", which affects only the order of the rows.
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(ContentJson.ContentDirectory, LevelCatalog.Folder), "Level *.json").OrderBy(f => f, StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(PackagedTemplates))]
    public void EveryPackagedTemplate_Parses_AndBuildsALevelWithGroundAndAFinish(string file)
    {
        // Cuts the number out of the name: "Level 12.json" gives 12. A name with anything but a
        // number there fails the test at this point.
        int number = int.Parse(file["Level ".Length..^".json".Length]);
        var t = LevelTemplate.Parse(ContentJson.Load(Path.Combine(LevelCatalog.Folder, file)), number);
        Assert.Equal(number, t.Number);
        Assert.NotEmpty(t.Ground);
        Assert.True(t.OnGround(t.FinishPosition));

        var level = LevelBuilder.Build(t);
        // Passing true searches inactive children too, so a part that starts switched off still
        // counts.
        Assert.Contains(level.GetComponentsInChildren<Transform>(true), x => x.gameObject.CompareTag("End"));
        Assert.Contains(level.GetComponentsInChildren<Transform>(true), x => x.gameObject.CompareTag("Ground"));
        Assert.Contains(level.GetComponentsInChildren<Transform>(true), x => x.gameObject.CompareTag("LifeSphere"));
    }

    [Fact]
    public void PackagedCatalogue_NamesATemplateForEveryNumber_AndKeepsARotation()
    {
        var c = LevelCatalog.LoadPackaged();
        Assert.True(c.LevelCount >= 5);
        Assert.Equal(new[] { 1 }, c.TutorialLevels);
        // The templates must be numbered from 1 without a gap and stand in that order. The file
        // count below then rules out a level file that the catalogue does not cover.
        Assert.Equal(Enumerable.Range(1, c.LevelCount), c.Templates.Select(t => t.Number));
        Assert.Equal(c.LevelCount, Directory.GetFiles(PackagedFolder, "Level *.json").Length);
        // The content is registered before the loads below, which ask for each level by its
        // resource path instead of reading its file.
        GameContent.Register();
        for (int n = 1; n <= c.LevelCount; n++) Assert.NotNull(Resources.Load<Prefab>("Levels/Level " + n));
    }

    [Fact]
    public void GoodFile_ParsesEveryField()
    {
        var t = LevelTemplate.Parse(ContentJson.Parse("Level 9.json", Good), 9);
        Assert.Equal(("Level 9.json", 9, "Test", 2), (t.File, t.Number, t.Name, t.Ground.Count));
        Assert.True(t.Ground[1].IsCircle);
        // A pair in the file is [x, z] and lands on the ground plane with y = 0, while the three
        // numbers of the finish size map straight to x, y and z.
        Assert.Equal(new Vector3(1, 0, 1), t.PlayerStart);
        Assert.Equal(new Vector3(6, 3, 2), t.FinishSize);
        Assert.Equal(2, t.Spheres.Count);
        var (a, b) = (t.Spheres[0], t.Spheres[1]);
        // Stages 7, diameter 10, growth 0.5, next 1 and the spawn at the sphere's own position are
        // not in the file; the parser supplies them.
        Assert.Equal((SphereZone.zone1, 100, 7, 10f, 0.5f, true, true, 1, new Vector3(0, 0, 0)), (a.Zone, a.BasePrice, a.Stages, a.Diameter, a.Growth, a.Tutorial, a.Start, a.Next, a.Spawn));
        // The second sphere has its own stages, growth and spawn, so those must win over the
        // defaults. Its next is -1, the end of the chain, because no sphere follows it.
        Assert.Equal((SphereZone.zone2, 150, 4, 1f, false, -1, new Vector3(1, 0, 20)), (b.Zone, b.BasePrice, b.Stages, b.Growth, b.Start, b.Next, b.Spawn));
        Assert.Equal((500, new Vector3(0, 0, 40), new Vector3(0, 0, 52)), (t.Bridge.Price, t.Bridge.From, t.Bridge.To));
        // The file names no sphere for the stand; 0 is filled in by the parser.
        Assert.Equal(0, t.Stand.Sphere);
        Assert.Equal(("bush", 0), (t.Pieces[0].Kind, t.Pieces[0].Sphere));
        Assert.Equal("rock", t.Obstacles[0].Kind);
        Assert.Equal(new Vector3(8, 0, 25), Assert.Single(t.Trees));
        Assert.Equal((2, 1), (t.Creatures.PatrolPoints.Count, t.Creatures.Spawners.Count));
    }

    /// <summary>
    /// Each row gives the path to change, the new value as JSON text (null removes the field), the
    /// field to be blamed and part of the message. The blamed field can differ from the changed
    /// one: ending the chain at spheres[0] is reported on spheres[1], which is then unreachable.
    /// Distances follow from the good file: the obstacle moved to [0, 17.5] with radius 1 covers
    /// the pad at [0, 17], and a stand pad at [2, 1] is about 8 m from the stand at [-6, 0].
    /// </summary>
    [Theory]
    [InlineData("$.version", null, "version", "missing")]
    [InlineData("$.version", "1", "version", "between")]
    [InlineData("$.finsh", "{}", "finsh", "unknown field")]
    [InlineData("$.name", "5", "name", "must be a string")]
    [InlineData("$.groundColor", "\"#12\"", "groundColor", "#RRGGBB")]
    [InlineData("$.ground", "[]", "ground", "needs at least one shape")]
    [InlineData("$.ground[0].shape", "\"triangle\"", "ground[0].shape", "must be \"rect\" or \"circle\"")]
    [InlineData("$.ground[0].size", "[0.1, 5]", "ground[0].size", "between")]
    [InlineData("$.ground[0].radius", "3", "ground[0].radius", "unknown field")]
    [InlineData("$.ground[1].radius", null, "ground[1].radius", "missing")]
    [InlineData("$.finishIsland[0].center", "[0, 20]", "finishIsland", "apart from the ground")]
    [InlineData("$.spheres", "[]", "spheres", "at least one sphere")]
    [InlineData("$.spheres[0].position", "[50, 0]", "spheres[0].position", "is not on the ground")]
    [InlineData("$.spheres[0].start", "false", "spheres", "exactly one starting sphere")]
    [InlineData("$.spheres[1].start", "true", "spheres", "exactly one starting sphere")]
    [InlineData("$.spheres[0].zone", "5", "spheres[0].zone", "between")]
    [InlineData("$.spheres[0].price", null, "spheres[0].price", "missing")]
    [InlineData("$.spheres[0].pad", "[0, 8]", "spheres[0].pad", "inside the sphere")]
    [InlineData("$.spheres[1].spawn", "[0, 40]", "spheres[1].spawn", "inside the sphere")]
    [InlineData("$.spheres[1].growth", "5", "spheres[1]", "within 1 m of spheres[0]")]
    [InlineData("$.spheres[0].next", "0", "spheres[0].next", "the sphere itself")]
    [InlineData("$.spheres[0].next", "-1", "spheres[1]", "not reached by the chain")]
    [InlineData("$.spheres[1].next", "0", "spheres[0].next", "closes a loop")]
    [InlineData("$.spheres[0].colour", "[1, 1, 1]", "spheres[0].colour", "unknown field")]
    [InlineData("$.bridge.to", "[0, 30]", "bridge.to", "not on the finish island")]
    [InlineData("$.bridge.price", null, "bridge.price", "missing")]
    [InlineData("$.weaponStand.pad", "[2, 1]", "weaponStand.pad", "within 3.5 m")]
    [InlineData("$.weaponStand", null, "weaponStand", "missing")]
    [InlineData("$.playerStart", "[0, 30]", "playerStart", "inside the starting sphere")]
    [InlineData("$.playerStart", "[0, 0, 0]", "playerStart", "must hold 2 numbers")]
    [InlineData("$.playerStart", null, "playerStart", "missing")]
    [InlineData("$.finish.size", "[6, -3, 2]", "finish.size", "between")]
    [InlineData("$.finish.position", "[0, 10]", "finish.position", "not on the finish island")]
    [InlineData("$.finish", "[1]", "finish", "must be an object")]
    [InlineData("$.pieces[0].kind", "\"statue\"", "pieces[0].kind", "must be one of")]
    [InlineData("$.pieces[0].sphere", "2", "pieces[0].sphere", "between")]
    [InlineData("$.obstacles[0].center", "[0, 17.5]", "obstacles[0].center", "blocks an expand pad")]
    [InlineData("$.creatures.patrolPoints", "[[0, 56]]", "creatures.patrolPoints[0]", "is not on the ground")]
    [InlineData("$.trees", "[[8]]", "trees[0]", "[x, z] point")]
    [InlineData("$.trees", "[[8, 25], [80, 0]]", "trees[1]", "not on the ground")]
    public void BadFile_IsRefusedWhole_NamingFileFieldAndProblem(string path, string value, string field, string problem)
    {
        string json = Mutate(Good, path, value);
        // Both the JSON reading and the template checks run inside the lambda, so either may
        // refuse the file. Assert.Throws wants exactly ContentException; a derived or different
        // exception fails the row.
        var e = Assert.Throws<ContentException>(() => LevelTemplate.Parse(ContentJson.Parse("Level 9.json", json), 9));
        Assert.Equal("Level 9.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem);
        // The message must begin with file and field in this form, so both can be read from the
        // text alone.
        Assert.StartsWith("Level 9.json: " + field + ": ", e.Message);
    }

    [Fact]
    public void NotJson_IsRefusedNamingTheFile()
    {
        // The text breaks off inside an array. No field can be blamed for that, so Field is
        // expected to be empty, not null.
        var e = Assert.Throws<ContentException>(() => ContentJson.Parse("Level 3.json", "{ \"version\": 1, \"ground\": ["));
        Assert.Equal(("Level 3.json", ""), (e.File, e.Field));
        Assert.Contains("not valid JSON", e.Problem);
    }

    /// <summary>
    /// At least one level must remain outside the tutorials. Levels 1 and 2 of 2 leave none; the
    /// row with one level and tutorials 1 and 3 also names a level beyond the count, yet the
    /// complaint about the loop is the one expected.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"levelCount\":2,\"tutorialLevels\":[1,2]}", "tutorialLevels", "no level to loop over")]
    [InlineData("{\"version\":1,\"levelCount\":1,\"tutorialLevels\":[1,3]}", "tutorialLevels", "no level to loop over")]
    [InlineData("{\"version\":1,\"levelCount\":5,\"tutorialLevels\":[1,6]}", "tutorialLevels", "names level 6, but levelCount is 5")]
    [InlineData("{\"version\":1,\"levelCount\":5,\"tutorialLevels\":[2,2]}", "tutorialLevels", "more than once")]
    [InlineData("{\"version\":1,\"levelCount\":0}", "levelCount", "between")]
    [InlineData("{\"version\":1,\"levelCount\":3,\"tutorialLevels\":[0]}", "tutorialLevels", "between")]
    [InlineData("{\"version\":1}", "levelCount", "missing")]
    [InlineData("{\"version\":1,\"levelCount\":3,\"tutorials\":[1]}", "tutorials", "unknown field")]
    public void BadCatalogue_IsRefused(string json, string field, string problem)
    {
        var e = Assert.Throws<ContentException>(() => LevelCatalog.Parse(ContentJson.Parse("levels.json", json)));
        Assert.Equal(("levels.json", field), (e.File, e.Field));
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// The smallest cases that pass: two tutorials of three levels leave level 3 to repeat, and a
    /// missing tutorialLevels reads as an empty list.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"levelCount\":3,\"tutorialLevels\":[1,2]}", 3, new[] { 1, 2 })]
    [InlineData("{\"version\":1,\"levelCount\":1}", 1, new int[0])]
    public void CatalogueThatKeepsARotation_IsAccepted(string json, int count, int[] tutorials)
    {
        var c = LevelCatalog.Parse(ContentJson.Parse("levels.json", json));
        Assert.Equal(count, c.LevelCount);
        Assert.Equal(tutorials, c.TutorialLevels);
    }

    /// <summary>The good file with one value replaced (null removes it); paths like $.a.b[1].c.</summary>
    private static string Mutate(string json, string path, string value)
    {
        var root = JsonNode.Parse(json);
        // Drops the leading "$." and splits indexes off as parts of their own: "$.ground[0].size"
        // becomes "ground", "[0]" and "size".
        var parts = path[2..].Replace("[", ".[").Split('.');
        JsonNode node = root;
        // Stops one part early, so node ends as the parent of the value to change.
        for (int i = 0; i < parts.Length - 1; i++)
            node = parts[i].StartsWith('[') ? node[int.Parse(parts[i][1..^1])] : node[parts[i]];
        // The last part is used as a property name, so a path has to end in a field and not in an
        // index.
        string last = parts[^1];
        // Setting a name that is not there adds it, which is how the unknown-field rows work. The
        // value is parsed as JSON, so a string needs its own quotes.
        if (value == null) node.AsObject().Remove(last);
        else node[last] = JsonNode.Parse(value);
        return root.ToJsonString();
    }
}
