/// <summary>Which template the game scene places for the saved level index, and the numbers it reports.</summary>
[Collection("Engine")]
public sealed class LevelSelectionTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public LevelSelectionTests()
    {
        // Small stand-in templates; each copy names the template it came from.
        for (int n = 1; n <= 12; n++)
        {
            // Each factory runs only when its template is copied, after the loop has ended. A for
            // loop shares one n between all its lambdas, so without this copy they would read 13.
            int number = n;
            Resources.Register("Levels/Level " + n, new Prefab("Level " + n, () => new GameObject("Level " + number)));
        }
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Sets the saved index before the component exists and the fields before the first frame,
    /// because the manager makes its choice during that one step, not while it is being added.
    /// </summary>
    private static LevelSpawnManager Choose(int level, int levelCount, int[] tutorials, bool spawn = true)
    {
        SA.SaveData.level = level;
        var m = new GameObject("Managers").AddComponent<LevelSpawnManager>();
        m.levelCount = levelCount;
        m.tutorialLevels = tutorials;
        m.spawn = spawn;
        Engine.Step(1f / 60f);
        return m;
    }

    /// <summary>
    /// While the index is below the level count, the template is index + 1 and the rotation is
    /// whole. After that the tutorials drop out, and index minus tutorial count, divided by the
    /// rotation length, gives the loops as quotient and the position as remainder. Index 7: 7 - 2 =
    /// 5, 5 / 3 = 1 loop, remainder 2, so template 5.
    /// </summary>
    [Theory]
    // the worked example: five templates, tutorials 1 and 2
    [InlineData(0, 1, "1 2 3 4 5", 0)]
    [InlineData(1, 2, "1 2 3 4 5", 0)]
    [InlineData(2, 3, "1 2 3 4 5", 0)]
    [InlineData(3, 4, "1 2 3 4 5", 0)]
    [InlineData(4, 5, "1 2 3 4 5", 0)]
    [InlineData(5, 3, "3 4 5", 1)]
    [InlineData(6, 4, "3 4 5", 1)]
    [InlineData(7, 5, "3 4 5", 1)]
    [InlineData(8, 3, "3 4 5", 2)]
    // raised to 40 by the developer panel: (40 - 2) mod 3 = position 2
    [InlineData(40, 5, "3 4 5", 12)]
    public void FiveTemplatesTutorialsOneTwo_FollowTheWorkedExample(int level, int template, string rotation, int loops)
    {
        var m = Choose(level, 5, new[] { 1, 2 });
        Assert.Equal(level + 1, m.levelNumber);
        Assert.Equal(template, m.levelName);
        Assert.Equal(rotation, string.Join(" ", m.Rotation));
        Assert.Equal(loops, m.loops);
        // The copy carries its template's name, so this shows which template was really placed,
        // not just which number was reported.
        Assert.Equal("Level " + template + "(Clone)", LevelSpawnManager.currentLevel.name);
    }

    /// <summary>
    /// With a rotation of one, the remainder is 0 for every index and the quotient is the index
    /// itself, so index 9 gives template 1 and 9 loops.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 9)]
    public void OneTemplateNoTutorials_PlacesTemplateOneEveryTime_LoopsEqualTheIndexFromOneOn(int level, int loops)
    {
        var m = Choose(level, 1, Array.Empty<int>());
        Assert.Equal(1, m.levelName);
        Assert.Equal(loops, m.loops);
    }

    /// <summary>
    /// Index 5 shows the effect: 5 - 2 = 3 against a rotation of four gives position 3, template 5,
    /// and 3 / 4 = 0 loops. The first loop is reported only at index 6, where 4 / 4 = 1.
    /// </summary>
    [Theory]
    // tutorial 7 does not exist: nothing is removed for it, but it still counts in both subtractions
    [InlineData(4, 5, "1 2 3 4 5", 0)]
    [InlineData(5, 5, "2 3 4 5", 0)]
    [InlineData(6, 2, "2 3 4 5", 1)]
    [InlineData(9, 5, "2 3 4 5", 1)]
    [InlineData(10, 2, "2 3 4 5", 2)]
    public void TutorialNumberAboveLevelCount_RemovesNothingButStillCounts(int level, int template, string rotation, int loops)
    {
        var m = Choose(level, 5, new[] { 1, 7 });
        Assert.Equal(template, m.levelName);
        Assert.Equal(rotation, string.Join(" ", m.Rotation));
        Assert.Equal(loops, m.loops);
    }

    [Fact]
    public void SpawnOff_PlacesNothing_ButSetsTheNumbers()
    {
        // Index 6 would select position (6 - 2) mod 3 = 1, template 4, which is why that name is
        // searched for below. The level number and loops are still set, while levelName stays 0.
        var m = Choose(6, 5, new[] { 1, 2 }, spawn: false);
        Assert.Null(LevelSpawnManager.currentLevel);
        Assert.Null(GameObject.Find("Level 4(Clone)"));
        Assert.Equal((7, 1, 0), (m.levelNumber, m.loops, m.levelName));
    }

    /// <summary>
    /// With openThis on but no override, the choice falls back to the saved index: 2 gives template
    /// 3. A placed override reports levelName 0, and levelNumber is 3 in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, "Override(Clone)", 0)]
    [InlineData(false, "Level 3(Clone)", 3)]
    public void OpenThis_PlacesTheOverride_OnlyWhenOneIsSet(bool withOverride, string placed, int levelName)
    {
        SA.SaveData.level = 2;
        var m = new GameObject("Managers").AddComponent<LevelSpawnManager>();
        m.levelCount = 5;
        m.openThis = true;
        if (withOverride) m.openThisLevel = new Prefab("Override", () => new GameObject("Override"));
        Engine.Step(1f / 60f);
        Assert.Equal(placed, LevelSpawnManager.currentLevel.name);
        Assert.Equal(levelName, m.levelName);
        Assert.Equal(3, m.levelNumber);
    }

    [Fact]
    public void DestroyingTheManager_ClearsTheCurrentLevel()
    {
        var m = Choose(0, 5, new[] { 1 });
        Assert.NotNull(LevelSpawnManager.currentLevel);
        Assert.Same(m, LevelSpawnManager.scr);
        // Destroy is carried out during the frame, so the step is needed before the statics can be
        // checked.
        EngineObject.Destroy(m.gameObject);
        Engine.Step(1f / 60f);
        Assert.True(LevelSpawnManager.currentLevel == null);
        Assert.Null(LevelSpawnManager.scr);
    }

    [Fact]
    public void PackagedGameScene_TakesTheCatalogue_AndPlacesTheBuiltTemplate()
    {
        // The content must be registered before scene 1 loads, since the manager in that scene
        // gets its level count and tutorials from the catalogue.
        GameContent.Register();
        SA.SaveData.level = 5; // first pass over: tutorial 1 leaves the rotation 2..5
        SceneManager.LoadSceneImmediate(1);
        Engine.Step(1f / 60f);
        var m = LevelSpawnManager.scr;
        Assert.Equal(GameContent.Levels.LevelCount, m.levelCount);
        Assert.Equal(GameContent.Levels.TutorialLevels, m.tutorialLevels);
        Assert.NotSame(GameContent.Levels.TutorialLevels, m.tutorialLevels); // the scene's copy; the catalogue stays as read
        Assert.Equal(new[] { 2, 3, 4, 5 }, m.Rotation);
        // One tutorial leaves four templates: 5 - 1 = 4, so the remainder 0 picks the first entry,
        // 2, and 4 / 4 = 1 loop.
        Assert.Equal((2, 1), (m.levelName, m.loops));
        Assert.Equal("Levels/Level 2(Clone)", LevelSpawnManager.currentLevel.name);
    }
}
