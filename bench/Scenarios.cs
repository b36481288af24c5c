using Platform;

namespace Bench;

/// <summary>The frame-cost scenarios the harness knows.</summary>
public static class Scenarios
{
    /// <summary>The seed the game scenarios start with (bench --seed S).</summary>
    public static int Seed { get; set; } = 1;

    private sealed class Idle : Behaviour { }

    private sealed class Spinner : Behaviour
    {
        private float _angle;
        public override void Update()
        {
            _angle += 90f * Time.deltaTime;
            transform.localRotation = QuaternionEx.Euler(0f, _angle, 0f);
        }
    }

    /// <summary>1,000 idle components and 200 that work every frame.</summary>
    public static void CoreLoop(int frames)
    {
        Engine.Reset();
        FrameHarness.Run("core: 1000 idle + 200 busy", () =>
        {
            for (int i = 0; i < 1000; i++) new GameObject("idle" + i).AddComponent<Idle>();
            for (int i = 0; i < 200; i++) new GameObject("busy" + i).AddComponent<Spinner>();
        }, frames);
    }

    /// <summary>The real game booted headlessly, idling on whatever scene it reaches.</summary>
    public static void GameBoot(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lifespheres-bench-" + Environment.ProcessId);
        GameHost host = null;
        FrameHarness.Run("game: boot and idle", () =>
        {
            host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = Seed });
        }, frames, warmup: 600);
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The busy level: the real game in play with the player out on the ground, the spawner's most creatures
    /// chasing him, projectiles in flight, gold bursting and flying, particles and floating numbers. Measuring
    /// starts after <paramref name="warmUpSeconds"/> of play (and 600 frames more), the time it takes for the pools
    /// to have served nearly every object they hold once: an object's first use is what allocates.
    /// </summary>
    public static void BusyLevel(int frames, float warmUpSeconds = BusyWarmUpSeconds)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lifespheres-bench-busy-" + Environment.ProcessId);
        GameHost host = null;
        FrameHarness.Run("game: busy level in play", () =>
        {
            host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = Seed, Busy = true });
            // Out on the ground, then half a minute for the waves to come and the pools to fill.
            host.RunUntil(() => host.Busy != null && host.Busy.Ready, 60f);
            host.RunFor(warmUpSeconds);
            Console.WriteLine("  " + BusyCensus.Describe());
            Console.WriteLine("  pools: " + Pools());
        }, frames, warmup: 600);
        // The state the run ends in: a change that should not alter play (room made ahead, objects reused) keeps it.
        Console.WriteLine("  state hash " + GameStateHash.ToText(GameStateHash.Compute()));
        var world = PhysicsSystem.Instance.MadeWorld;
        var outgrown = world == null ? [] : PhysicsReserve.Outgrown(world);
        Console.WriteLine("  physics room: " + (outgrown.Count == 0 ? "every reserve held" : "outgrown: " + string.Join(", ", outgrown)));
        Console.WriteLine("  " + BusyCensus.Describe());
        Console.WriteLine("  pools: " + Pools());
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private static string Pools()
    {
        var counts = new Dictionary<string, int>();
        PoolCensus.Count(counts);
        return string.Join(", ", counts.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => c.Key + " " + c.Value));
    }

    /// <summary>
    /// A level of content played through its world: level 1 with its four spheres, pads, ground tiles, pieces and
    /// trees, the autoplay bot's plan and steering walking the player from pad to pad and buying every stage with gold put into the save (the
    /// tutorial done), then the bridge. Reports the frame cost, the bytes of the walking frames and of the frames
    /// with a purchase (which save the record and write their reports).
    /// </summary>
    public static void WorldLevel(int frames)
    {
        WorldLevel(frames, creatures: true);
        WorldLevel(frames, creatures: false);
    }

    private static void WorldLevel(int frames, bool creatures)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lifespheres-bench-world-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        GameStatics.ResetAll();
        var start = new StandardAssets.SaveData { money = 5000, dragTutorial = 1, expandTutorial = 1, oxygenTutorial = 1, mergeTutorial = 1 };
        StandardAssets.SaveFile.Write(start, Path.Combine(dir, "save.data"), out _);
        using (var host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = Seed }))
        {
            // The bot's legs and plan walk the player; its panel and photo bookkeeping stay out of the figure.
            host.RunUntil(() => UIQuery.Find("Start Button") != null && StandardAssets.FadeScript.fadeScript != null && !StandardAssets.FadeScript.fadeScript.animate, 30f);
            host.Click("Start Button");
            // Without creatures the figure is the world's own: spheres, pads, tiles, pieces, markers, oxygen.
            if (!creatures)
                foreach (var spawner in GameObject.FindObjectsOfType<EnemySpawner>()) spawner.enabled = false;
            var plan = new BotLevelPlan();
            var pointer = new BotPointer();
            var merge = new BotMerge(pointer);
            // The plan sends the player to the weapon stand as the weapon limit rises; like the bot, it buys and
            // merges there and closes the screen, or the walk would end at the stand.
            bool Drive()
            {
                pointer.Update();
                if (BotMerge.IsOpen())
                {
                    BotSteering.Stop();
                    plan.World.AtStand();
                    merge.Update();
                    return false;
                }
                plan.Update();
                return true;
            }
            for (int i = 0; i < 120; i++) // the first purchases' one-off work (first tweens, first saves) is warm-up
            {
                Drive();
                Engine.Step(1f / 60f);
            }
            var times = new List<double>(frames);
            long walkBytes = 0, buyBytes = 0;
            int walkFrames = 0, buyFrames = 0, walkAllocating = 0, purchases = 0, after = 0, standFrames = 0;
            int lastBought = StandardAssets.SA.SaveData.totalSphereBought + StandardAssets.SA.SaveData.bridge;
            var listed = new List<string>(FrameHarness.ListAllocating);
            for (int i = 0; i < frames && StandardAssets.SA.IsGame; i++)
            {
                // The bot's thinking is the driver's, not the game's: the figures are the frame's own.
                bool walking = Drive();
                if (BenchTrace.Log.IsEnabled()) BenchTrace.Log.Frame(i);
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                Engine.Step(1f / 60f);
                times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                long b = GC.GetAllocatedBytesForCurrentThread() - b0;
                int bought = StandardAssets.SA.SaveData.totalSphereBought + StandardAssets.SA.SaveData.bridge;
                // A purchase's frame and the second after it (the sphere grows and the expansion is announced).
                if (bought != lastBought)
                {
                    purchases++;
                    after = 75;
                }
                if (!walking) standFrames++; // the merge screen's frames are neither walking nor buying
                else if (after-- > 0)
                {
                    buyFrames++;
                    buyBytes += b;
                }
                else
                {
                    walkFrames++;
                    walkBytes += b;
                    if (b > 0) walkAllocating++;
                    if (b > 0 && listed.Count < FrameHarness.ListAllocating) listed.Add($"{i}: {b} B");
                }
                lastBought = bought;
            }
            times.Sort();
            Console.WriteLine($"world: level 1 walked and bought{(creatures ? ", creatures" : ", no creatures")}  frames {times.Count,6}  median {times[times.Count / 2],8:F4} ms  p95 {times[(int)(times.Count * 0.95)],8:F4} ms");
            Console.WriteLine($"  {purchases} purchases; walking frames {walkFrames}: {(walkFrames == 0 ? 0 : (double)walkBytes / walkFrames):F1} B/frame ({walkAllocating} allocating); purchase frames {buyFrames}: {(buyFrames == 0 ? 0 : (double)buyBytes / buyFrames):F1} B/frame; {standFrames} frames at the weapon stand");
            if (listed.Count > 0) Console.WriteLine("  allocating walking frames: " + string.Join(", ", listed));
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>Seconds of play before the busy level is measured.</summary>
    public const float BusyWarmUpSeconds = 120f;

    /// <summary>The stress showcase (--demo crowd) stepped headlessly: its behaviours, agents, particles and UI.</summary>
    public static void Crowd(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lifespheres-bench-crowd-" + Environment.ProcessId);
        GameHost host = null;
        FrameHarness.Run("demo: crowd stress showcase", () =>
        {
            host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = Seed, Demo = "crowd" });
        }, frames, warmup: 600);
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
