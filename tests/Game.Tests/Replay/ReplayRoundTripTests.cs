using Game.Tests.Save;

namespace Game.Tests.Replay;

/// <summary>A recorded run played back must end exactly where it ended when it was played.</summary>
[Collection("Engine")]
public sealed class ReplayRoundTripTests
{
    private static (byte[] replay, byte[] save, ulong hash) RecordAutoplay(string dir, int levels, float timeout)
    {
        var stream = new MemoryStream();
        byte[] save;
        ulong hash;
        // Until creatures drop gold, the bot's purchases are paid from a starting wallet. A reset first: an
        // earlier host's objects save their record as they go, and must not overwrite this one.
        GameStatics.ResetAll();
        Assert.True(StandardAssets.SaveFile.Write(new StandardAssets.SaveData { money = StartingGold }, Path.Combine(dir, "save.data"), out _));
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 5, Autoplay = true, AutoplayLevels = levels, RecordTo = stream }))
        {
            Assert.True(host.RunUntil(() => Application.QuitRequested, timeout), "the bot did not win in time");
            host.Dispose();
            save = host.EndSave;
            hash = host.EndStateHash;
        }
        return (stream.ToArray(), save, hash);
    }

    private const int StartingGold = 5000;

    [Fact]
    public void RecordedAutoplayLevel_ReplayedWithoutTheBot_EndsOnTheSameSaveFileAndState()
    {
        using var recorded = new TempDir();
        using var replayed = new TempDir();
        var (bytes, save, hash) = RecordAutoplay(recorded.Path, 1, 600f);
        Assert.Equal(1, StandardAssets.SaveFile.Load(recorded.File("save.data")).Data.level);

        // Played back with no bot at all: had the bot acted on the game other than through its input, the
        // replay would leave the level unplayed.
        var file = ReplayFile.Parse(bytes);
        Assert.True(file.Complete && file.RecordedWithAutoplay && file.StartSave != null);
        Assert.Equal(StartingGold, StandardAssets.SaveFile.Deserialize(new MemoryStream(file.StartSave)).money);
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = replayed.Path, Replay = file });
        Assert.True(host.RunUntil(() => host.ReplayFinished, 600f));
        host.Dispose();

        Assert.Equal(save, host.EndSave);
        Assert.Equal(save, File.ReadAllBytes(replayed.File("save.data")));
        Assert.Equal(hash, host.EndStateHash);
        Assert.Equal(hash, file.EndStateHash);
    }

    [Fact]
    public void Replay_StartsFromTheSaveTheRecordingStartedFrom_AndRefusesToOverwriteOne()
    {
        using var recorded = new TempDir();
        using var replayed = new TempDir();
        var start = new StandardAssets.SaveData { level = 3, money = 250 };
        Assert.True(StandardAssets.SaveFile.Write(start, recorded.File("save.data"), out _));
        byte[] startBytes = File.ReadAllBytes(recorded.File("save.data"));
        var stream = new MemoryStream();
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = recorded.Path, Seed = 2, RecordTo = stream }))
        {
            Assert.True(host.RunUntil(() => UIQuery.Find("Start Button") != null && !FadeScript.fadeScript.animate, 5f));
            host.Click("Start Button");
            host.Steer(new Vector2(0.6f, 0.8f));
            host.Step(120);
        }

        var file = ReplayFile.Parse(stream.ToArray());
        Assert.Equal(startBytes, file.StartSave);
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = replayed.Path, Replay = file }))
        {
            host.Step(1);
            Assert.Equal(3, SA.SaveData.level);
            host.Step(100_000);
            Assert.True(host.ReplayFinished);
            host.Dispose();
            Assert.Equal(file.EndStateHash, host.EndStateHash);
        }

        // The replayed save is now in that directory: a second replay there would overwrite it.
        var again = Assert.Throws<InvalidOperationException>(() => GameHost.StartHeadless(new HostOptions { DataDir = replayed.Path, Replay = file }));
        Assert.Contains("already holds a save file", again.Message);
    }

    [Fact]
    public void RecordedOfflineRun_ReplaysOffline_ThoughTheReplayingMachineIsOnline()
    {
        using var recorded = new TempDir();
        using var replayed = new TempDir();
        var stream = new MemoryStream();
        ulong hash;
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = recorded.Path, Seed = 3, Online = false, RecordTo = stream }))
        {
            host.RunFor(36f); // long enough offline for the notice
            Assert.NotNull(UIQuery.Find("Offline Notice"));
            host.Dispose();
            hash = host.EndStateHash;
        }

        using var replay = GameHost.StartHeadless(new HostOptions { DataDir = replayed.Path, Online = true, Replay = ReplayFile.Parse(stream.ToArray()) });
        replay.RunUntil(() => replay.ReplayFinished, 100f);
        Assert.NotNull(UIQuery.Find("Offline Notice"));
        replay.Dispose();
        Assert.Equal(hash, replay.EndStateHash);
    }
}
