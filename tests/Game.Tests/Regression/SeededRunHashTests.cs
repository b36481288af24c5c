using System.Security.Cryptography;
using System.Text;

/// <summary>
/// A seeded headless run of the autoplaying game must come out the same every time: a change to this hash means
/// the game now behaves differently. When the change is intended, run the test, read the new hash from its
/// failure message and pin it here.
/// </summary>
[Collection("Engine")]
public sealed class SeededRunHashTests : IDisposable
{
    private const string Pinned = "69AB598D7A2E40BB";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ls-hash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Run()
    {
        // A starting wallet lets the bot buy on the pads (until creatures drop gold).
        // A reset first: the previous run's objects save their record as they go, and must not overwrite this one.
        GameStatics.ResetAll();
        Directory.CreateDirectory(_dir);
        Assert.True(StandardAssets.SaveFile.Write(new StandardAssets.SaveData { money = 5000 }, Path.Combine(_dir, "save.data"), out _));
        using var host = GameHost.StartHeadless(new HostOptions { DataDir = _dir, Seed = 7, Autoplay = true });
        var sb = new StringBuilder();
        for (int i = 0; i < 12; i++)
        {
            host.Step(150);
            var p = GameObject.FindWithTag("Player")?.transform.position ?? Vector3.Zero;
            sb.Append(FormattableString.Invariant($"{i}:{p.X:F2},{p.Y:F2},{p.Z:F2};lvl={SA.SaveData.level};game={SA.IsGame}\n"));
        }
        foreach (var line in EventFile.Lines) sb.Append(line).Append('\n');
        sb.Append(SaveJson.ToJson(SA.SaveData));
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
    }

    [Fact]
    public void SeededAutoplayRun_MatchesThePinnedHash()
    {
        string first = Run();
        Directory.Delete(_dir, true);
        string second = Run();
        Assert.Equal(first, second); // the run replays exactly
        Assert.True(first == Pinned, "the seeded run's hash is " + first + " (pinned " + Pinned + ")");
    }
}
