/// <summary>Level choices the catalogue check lets through, and the one it refuses, met at run time.</summary>
[Collection("Engine")]
public sealed class LevelSelectionEdgeTests : IDisposable
{
    private readonly ShellFixture _f = new();

    public LevelSelectionEdgeTests()
    {
        // Only templates 1 to 3 exist, so a test can ask for a fourth that the level count allows
        // but the resources lack.
        for (int n = 1; n <= 3; n++)
        {
            // The factory runs after the loop, when the shared n is already 4, so it needs its own
            // copy.
            int number = n;
            Resources.Register("Levels/Level " + n, new Prefab("Level " + n, () => new GameObject("Level " + number)));
        }
    }

    public void Dispose() => _f.Dispose();

    private static LevelSpawnManager Choose(int level, int levelCount, int[] tutorials)
    {
        SA.SaveData.level = level;
        var m = new GameObject("Managers").AddComponent<LevelSpawnManager>();
        m.levelCount = levelCount;
        m.tutorialLevels = tutorials;
        Engine.Step(1f / 60f);
        return m;
    }

    [Theory]
    // more tutorial numbers than levels played after the first pass: the position counts back from the end
    [InlineData(2, 2, 0)]
    [InlineData(3, 1, 0)]
    [InlineData(4, 2, 0)]
    [InlineData(5, 1, 1)]
    public void TutorialListLongerThanThePassIsOld_StillPlacesATemplateOfTheRotation(int level, int template, int loops)
    {
        // None of 5, 6 and 7 exists, so the rotation keeps both templates, yet three is still
        // subtracted. Index 2 gives 2 - 3 = -1, which is taken as the last entry, template 2, with
        // 0 loops. Index 5 gives 2, so the remainder is 0, template 1, and 2 / 2 = 1 loop.
        var m = Choose(level, 2, new[] { 5, 6, 7 });
        Assert.Equal(new[] { 1, 2 }, m.Rotation);
        Assert.Equal((template, loops), (m.levelName, m.loops));
        Assert.Equal("Level " + template + "(Clone)", LevelSpawnManager.currentLevel.name);
    }

    [Fact]
    public void EmptyRotation_PlacesNothing_AndSaysWhy()
    {
        // Index 3 is past the first pass and both levels are tutorials, so nothing is left to
        // divide by. The level number is still set to 4 and loops stay 0.
        var m = Choose(3, 2, new[] { 1, 2 });
        Assert.Empty(m.Rotation);
        Assert.Null(LevelSpawnManager.currentLevel);
        Assert.Equal((4, 0), (m.levelNumber, m.loops));
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("rotation is empty"));
    }

    [Fact]
    public void MissingTemplate_PlacesNothing_AndNamesIt()
    {
        // Index 3 is within the first pass of four, so template 4 is chosen. levelName keeps that
        // number although nothing could be placed, and the error gives the full resource path.
        var m = Choose(3, 4, Array.Empty<int>());
        Assert.Equal(4, m.levelName);
        Assert.Null(LevelSpawnManager.currentLevel);
        Assert.Contains(Debug.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("\"Levels/Level 4\""));
    }
}
