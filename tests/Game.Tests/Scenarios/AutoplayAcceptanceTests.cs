using Game.Tests.Save;
using Game.Tests.Windowed;

/// <summary>The executable played by its bot, as an outside check would run it.</summary>
public sealed class AutoplayAcceptanceTests
{
    [Fact]
    public void AutoplayThreeLevels_FromAFreshSave_ExitsZero_WithLevelThreeSaved()
    {
        using var dir = new TempDir();
        // The bound on game time is checked below; the wall-clock limit only stops a hung run, and a busy machine
        // has taken more than eight minutes over these 18 minutes of play.
        var run = ExecutableRunner.Run(TimeSpan.FromMinutes(20), "--autoplay", "--levels", "3", "--headless", "--seed", "1", "--data-dir", dir.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stderr: {run.StdErr}");
        Assert.Equal(3, StandardAssets.SaveFile.Load(dir.File("save.data")).Data.level);
        // Within half an hour of game time (the event log's clock is the run's own: fixed 1/60 s frames); seed 1
        // measured about 18 minutes.
        var wins = File.ReadAllLines(dir.File("events.jsonl")).Where(l => l.Contains("\"name\":\"levelFinish\"") && l.Contains("\"result\":\"win\"")).ToList();
        Assert.Equal(3, wins.Count);
        double t = System.Text.Json.JsonDocument.Parse(wins[^1]).RootElement.GetProperty("t").GetDouble();
        Assert.True(t < 30 * 60, "the third level was won at " + t + " s");
    }

    [Fact]
    public void RecordedLevel_ReplayedByTheExecutable_EndsOnAByteIdenticalSave()
    {
        using var dir = new TempDir();
        var rep = dir.File("level1.replay");
        var played = Path.Combine(dir.Path, "played");
        var recorded = ExecutableRunner.Run(TimeSpan.FromMinutes(3), "--autoplay", "--levels", "1", "--headless", "--seed", "2", "--data-dir", played, "--record", rep);
        Assert.True(recorded.ExitCode == 0, $"exit {recorded.ExitCode}, stderr: {recorded.StdErr}");

        var replayed = Path.Combine(dir.Path, "replayed");
        var run = ExecutableRunner.Run(TimeSpan.FromMinutes(3), "--headless", "--replay", rep, "--data-dir", replayed);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}, stdout: {run.StdOut}, stderr: {run.StdErr}");
        Assert.Contains("save file identical", run.StdOut);
        Assert.Equal(File.ReadAllBytes(Path.Combine(played, "save.data")), File.ReadAllBytes(Path.Combine(replayed, "save.data")));
    }
}
