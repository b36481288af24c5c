/// <summary>A short soak in the suite; the hour-long one is `lifespheres soak` (its last result is in the README).</summary>
[Collection("Engine")]
public sealed class SoakTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ls-soak-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void FiveMinutesOfWanderingAutoplay_StayClean_AndLeaveNoReplay()
    {
        var replay = Path.Combine(_dir, "soak.replay");
        // Until creatures drop gold, the bot pays for the first level's pads from a starting wallet.
        var soak = new SoakRun { Minutes = 5, WarmupMinutes = 1, Seed = 4, ReplayPath = replay, StartingGold = 5000 };
        soak.Play();

        Assert.True(soak.Passed, soak.Summary());
        Assert.True(soak.LevelsWon >= 1 && soak.SavesChecked == soak.LevelsWon, soak.Summary());
        Assert.NotEmpty(soak.Pools);
        Assert.True(soak.Memory.Count >= 4, "one heap sample a minute after warm-up");
        Assert.False(File.Exists(replay));
    }

    [Fact]
    public void FailingSoak_KeepsAPlayableReplayOfItsRun()
    {
        var replay = Path.Combine(_dir, "soak.replay");
        var soak = new SoakRun { Minutes = 2, Seed = 4, ReplayPath = replay, Progress = _ => Platform.Debug.LogError("something broke") };
        soak.Play();

        Assert.False(soak.Passed);
        Assert.Contains(soak.Failures, f => f.Contains("something broke"));
        var file = ReplayFile.Load(replay);
        Assert.True(file.Complete);
        Assert.Equal(soak.Frames, file.FrameCount);
        Assert.True(file.RecordedWithAutoplay);
    }
}
