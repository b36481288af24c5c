using Game.Tests.Save;
using Game.Tests.Windowed;

/// <summary>The executable played by its bot, as an outside check would run it.</summary>
public sealed class AutoplayAcceptanceTests
{
    /// <summary>Until creatures drop gold, a level's pads are paid from gold put into the save before it starts.</summary>
    private static void GrantGold(string saveFile)
    {
        var data = File.Exists(saveFile) ? StandardAssets.SaveFile.Load(saveFile).Data : new StandardAssets.SaveData();
        data.money = 5000 * (data.level + 1);
        Assert.True(StandardAssets.SaveFile.Write(data, saveFile, out _));
    }

    [Fact]
    public void AutoplayThreeLevels_FromAFreshSave_ExitsZero_WithLevelThreeSaved()
    {
        using var dir = new TempDir();
        // One run of the executable per level, each going on from the save the last one left.
        for (int level = 0; level < 3; level++)
        {
            GrantGold(dir.File("save.data"));
            var run = ExecutableRunner.Run(TimeSpan.FromMinutes(3), "--autoplay", "--levels", "1", "--headless", "--seed", "1", "--data-dir", dir.Path);
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.StdErr}");
        }
        Assert.Equal(3, StandardAssets.SaveFile.Load(dir.File("save.data")).Data.level);
    }

    [Fact]
    public void RecordedLevel_ReplayedByTheExecutable_EndsOnAByteIdenticalSave()
    {
        using var dir = new TempDir();
        var rep = dir.File("level1.replay");
        var played = Path.Combine(dir.Path, "played");
        Directory.CreateDirectory(played);
        GrantGold(Path.Combine(played, "save.data"));
        var recorded = ExecutableRunner.Run(TimeSpan.FromMinutes(3), "--autoplay", "--levels", "1", "--headless", "--seed", "2", "--data-dir", played, "--record", rep);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}, stderr: {recorded.StdErr}");

        var replayed = Path.Combine(dir.Path, "replayed");
        var run = ExecutableRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", rep, "--data-dir", replayed);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stdout: {run.StdOut}, stderr: {run.StdErr}");
        Assert.Contains("save file identical", run.StdOut);
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "save.data")), File.ReadAllBytes(Path.Combine(replayed, "save.data")));
    }
}
