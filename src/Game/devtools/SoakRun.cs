using System.Globalization;

/// <summary>
/// The long run: the autoplay bot, with random steering mixed in, plays headless for an hour of game time while
/// the run is checked for what goes wrong slowly: exceptions in the log, pools that keep growing, memory that
/// keeps growing, and a save file that cannot be loaded after a level. The run is recorded; a failing run keeps
/// its replay.
/// </summary>
public sealed class SoakRun
{
    public float Minutes = 60f;
    public int Seed = 1;
    /// <summary>Share of play time the bot steers at random.</summary>
    public float Wander = 0.15f;
    /// <summary>Game minutes before memory counts as warmed up.</summary>
    public float WarmupMinutes = 5f;
    /// <summary>Growth of the managed heap after warm-up that still counts as flat.</summary>
    public long FlatBytes = 8L << 20;
    /// <summary>Where the replay is written; kept only when the run fails.</summary>
    public string ReplayPath;

    /// <summary>Gold in the wallet of the save the run starts from (0: a fresh save), so the bot can buy on the pads
    /// before any gold is earned.</summary>
    public int StartingGold;
    public Action<string> Progress;

    public readonly List<string> Failures = new();
    public readonly Dictionary<string, (int start, int max)> Pools = new();
    public readonly List<(float minute, long bytes)> Memory = new();
    public int Frames, LevelsWon, Deaths, SavesChecked, ErrorLines;

    public bool Passed => Failures.Count == 0;

    public void Play()
    {
        var dir = Directory.CreateTempSubdirectory("lifespheres-soak-").FullName;
        if (StartingGold > 0)
        {
            // A reset first: an earlier host's objects save as they go and must not overwrite this save.
            GameStatics.ResetAll();
            StandardAssets.SaveFile.Write(new StandardAssets.SaveData { money = StartingGold }, Path.Combine(dir, "save.data"), out _);
        }
        var previousSink = Platform.Debug.Sink;
        Platform.Debug.Sink = e =>
        {
            previousSink?.Invoke(e);
            if (e.Level != LogLevel.Error) return;
            ErrorLines++;
            if (ErrorLines <= 5) Fail("log: " + e.Text.Split('\n')[0]);
        };
        var replay = ReplayPath != null ? new FileStream(ReplayPath, FileMode.Create, FileAccess.Write, FileShare.Read) : null;
        try
        {
            using (var host = GameHost.StartHeadless(new HostOptions
            {
                DataDir = dir, Seed = Seed, Autoplay = true, AutoplayWander = Wander, RecordTo = replay,
            }))
            {
                Loop(host, dir);
            }
        }
        catch (Exception e)
        {
            Fail("the run stopped: " + e.GetType().Name + ": " + e.Message);
        }
        finally
        {
            Platform.Debug.Sink = previousSink;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        if (ReplayPath != null && Passed) File.Delete(ReplayPath);
    }

    private void Loop(GameHost host, string dir)
    {
        var counts = new Dictionary<string, int>();
        object poolsOwner = null;
        int poolsAge = 0;
        int lastLevel = -1;
        bool wasGame = false;
        float nextMemory = WarmupMinutes * 60f, nextProgress = 60f;
        var savePath = Path.Combine(dir, "save.data");
        while (Time.time < Minutes * 60f)
        {
            host.Step();
            Frames++;
            var d = SA.SaveData;
            if (d != null)
            {
                if (lastLevel >= 0 && d.level != lastLevel)
                {
                    LevelsWon += d.level - lastLevel;
                    CheckSave(savePath, d.level);
                }
                else if (wasGame && !SA.IsGame) Deaths++;
                lastLevel = d.level;
                wasGame = SA.IsGame;
            }
            // Each scene load makes new pools; a pool's start is its configured start size, whatever it holds
            // while it is still filling.
            if (!ReferenceEquals(poolsOwner, BulletManager.instance))
            {
                poolsOwner = BulletManager.instance;
                poolsAge = 0;
            }
            if (++poolsAge == 3 || poolsAge % 60 == 0) CheckPools(counts, poolsAge == 3);
            if (Time.time >= nextMemory)
            {
                Memory.Add((Time.time / 60f, GC.GetTotalMemory(true)));
                nextMemory += 60f;
            }
            if (Time.time >= nextProgress)
            {
                nextProgress += 60f;
                Progress?.Invoke(string.Create(CultureInfo.InvariantCulture,
                    $"soak: {Time.time / 60f:F0} min, {LevelsWon} levels won, {Deaths} deaths, heap {GC.GetTotalMemory(false) / 1048576.0:F1} MB"));
            }
        }
        CheckMemory();
    }

    private void CheckSave(string path, int level)
    {
        SavesChecked++;
        var r = StandardAssets.SaveFile.Read(path);
        if (r.Data == null) Fail("the save file after level " + level + " does not load: " + r.Status + " " + r.Message);
        else if (r.Data.level != level) Fail("the save file after a level holds level " + r.Data.level + ", the game " + level);
    }

    private readonly Dictionary<string, int> _sceneStart = new();

    private void CheckPools(Dictionary<string, int> counts, bool start)
    {
        if (start) PoolCensus.StartSizes(_sceneStart);
        PoolCensus.Count(counts);
        foreach (var (name, n) in counts)
        {
            if (!_sceneStart.TryGetValue(name, out int first)) _sceneStart[name] = first = n;
            (int start, int max) p = Pools.TryGetValue(name, out var seen) ? seen : (first, n);
            Pools[name] = (Math.Max(p.start, first), Math.Max(p.max, n));
            int bound = PoolCensus.IsProjectilePool(name) ? PoolCensus.ProjectileCeiling : Math.Max(2 * first, 1);
            if (n > bound && !Failures.Exists(f => f.StartsWith("pool " + name + " ", StringComparison.Ordinal)))
                Fail("pool " + name + " holds " + n + ", more than " + bound);
        }
    }

    private void CheckMemory()
    {
        if (Memory.Count < 4) return;
        long first = Memory.Take(Memory.Count / 2).Min(m => m.bytes);
        long last = Memory.Skip(Memory.Count / 2).Max(m => m.bytes);
        if (last - first > FlatBytes)
            Fail(string.Create(CultureInfo.InvariantCulture, $"memory grew by {(last - first) / 1048576.0:F1} MB after warm-up"));
    }

    private void Fail(string why) => Failures.Add(why);

    /// <summary>The result for the terminal and the README.</summary>
    public string Summary()
    {
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture,
                $"soak {(Passed ? "passed" : "FAILED")}: {Minutes:F0} min of game time ({Frames} frames), seed {Seed}, wander {Wander:P0}; {LevelsWon} levels won, {Deaths} deaths, {SavesChecked} saves loaded, {ErrorLines} error lines"),
            "pools (start / largest): " + string.Join(", ", Pools.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " " + p.Value.start + "/" + p.Value.max)),
        };
        if (Memory.Count > 0)
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"managed heap after warm-up: {Memory.Min(m => m.bytes) / 1048576.0:F1} to {Memory.Max(m => m.bytes) / 1048576.0:F1} MB over {Memory.Count} samples, last {Memory[^1].bytes / 1048576.0:F1} MB"));
        lines.AddRange(Failures.Select(f => "  " + f));
        return string.Join("\n", lines);
    }
}
