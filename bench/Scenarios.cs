using Platform;

namespace Bench;

/// <summary>The frame-cost scenarios the harness knows.</summary>
public static class Scenarios
{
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
            host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 1 });
        }, frames, warmup: 600);
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The busy level: the real game in play with the player out on the ground, the spawner's most creatures
    /// chasing him, projectiles in flight, gold bursting and flying, particles and floating numbers.
    /// </summary>
    public static void BusyLevel(int frames)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lifespheres-bench-busy-" + Environment.ProcessId);
        GameHost host = null;
        FrameHarness.Run("game: busy level in play", () =>
        {
            host = GameHost.StartHeadless(new HostOptions { DataDir = dir, Seed = 1, Busy = true });
            // Out on the ground, then half a minute for the waves to come and the pools to fill.
            host.RunUntil(() => host.Busy != null && host.Busy.Ready, 60f);
            host.RunFor(30f);
            Console.WriteLine("  " + BusyCensus.Describe());
        }, frames, warmup: 600);
        Console.WriteLine("  " + BusyCensus.Describe());
        host?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
