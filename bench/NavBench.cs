using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Bench;

/// <summary>
/// Cost of one crowd step: 40 agents chasing one moving target over a 60 x 60 m level with 8 obstacles.
/// Prints the median and 99th percentile step time and the bytes allocated per step after warm-up, then the
/// bake of that level (median of repeated bakes) and the cost of locating points on its mesh.
/// </summary>
public static class NavBench
{
    public const int Agents = 40;

    public static NavMeshData BuildLevel()
    {
        var (ground, obstacles) = Outlines();
        return NavMeshBuilder.Bake(ground, obstacles, 0.5f);
    }

    private static (List<Vector2[]> Ground, List<Vector2[]> Obstacles) Outlines()
    {
        var ground = new List<Vector2[]> { NavMeshBuilder.Rectangle(Vector2.Zero, new Vector2(60, 60)) };
        var obstacles = new List<Vector2[]>
        {
            NavMeshBuilder.Rectangle(new Vector2(-15, -15), new Vector2(8, 3)),
            NavMeshBuilder.Rectangle(new Vector2(15, -12), new Vector2(3, 10)),
            NavMeshBuilder.Rectangle(new Vector2(-12, 14), new Vector2(10, 2), 0.6f),
            NavMeshBuilder.Rectangle(new Vector2(14, 16), new Vector2(5, 5)),
            NavMeshBuilder.Circle(new Vector2(0, 0), 4f, 32),
            NavMeshBuilder.Circle(new Vector2(-22, 0), 2.5f, 24),
            NavMeshBuilder.Circle(new Vector2(22, 2), 2f, 24),
            NavMeshBuilder.Circle(new Vector2(0, -22), 3f, 48),
        };
        return (ground, obstacles);
    }

    /// <summary>Places the agents near evenly spread spawn points, as the spawner does.</summary>
    public static NavCrowd BuildCrowd(NavMeshData mesh)
    {
        var crowd = new NavCrowd(mesh, Agents);
        for (int i = 0; i < Agents; i++)
        {
            float a = i * 2.39996f;
            float r = 8 + (i % 5) * 4.5f;
            var spawn = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            mesh.SamplePosition(spawn, out Vector3 p, 20f);
            NavAgent agent = crowd.Add(p);
            agent.Speed = 3f + (i % 4) * 0.5f;
            agent.StoppingDistance = 1.5f + (i % 3);
        }

        return crowd;
    }

    /// <summary>The chased target: a player running a loop through the level at 5 m/s.</summary>
    public static Vector3 Target(float time)
    {
        float a = time * 5f / 18f;
        return new Vector3(MathF.Cos(a) * 18f, 0, MathF.Sin(2 * a) * 12f);
    }

    public static void Run()
    {
        NavMeshData mesh = BuildLevel();
        NavCrowd crowd = BuildCrowd(mesh);
        const float dt = 1f / 60f;
        float time = 0;
        void Frame()
        {
            time += dt;
            Vector3 target = Target(time);
            for (int i = 0; i < crowd.Count; i++) crowd[i].Destination = target;
            crowd.Step(dt);
        }

        for (int i = 0; i < 600; i++) Frame();

        const int steps = 3600;
        var ticks = new long[steps];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(ticks);
        double ms = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"NavCrowd.Step, {Agents} agents chasing, {mesh.TriangleCount} triangles: median {ticks[steps / 2] * ms:F4} ms, p99 {ticks[steps * 99 / 100] * ms:F4} ms, max {ticks[^1] * ms:F4} ms, {(double)bytes / steps:F1} bytes/step");

        RunBake(false);
        RunBake(true);
        RunLocate(mesh);
    }

    private static void RunBake(bool cutHoles)
    {
        var (ground, obstacles) = Outlines();
        const int bakes = 60;
        var ticks = new long[bakes];
        for (int i = 0; i < 5; i++) NavMeshBuilder.Bake(ground, obstacles, 0.5f, 0f, cutHoles);
        for (int i = 0; i < bakes; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            NavMeshBuilder.Bake(ground, obstacles, 0.5f, 0f, cutHoles);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }

        Array.Sort(ticks);
        double ms = 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"NavMeshBuilder.Bake, same level{(cutHoles ? ", holes cut open" : "")}: median {ticks[bakes / 2] * ms:F3} ms, max {ticks[^1] * ms:F3} ms");
    }

    // Points spread over the level and beyond it, half of them hugging the mesh's outline where the
    // containment test does its extra work.
    private static void RunLocate(NavMeshData mesh)
    {
        var rng = new System.Random(7);
        var points = new Vector3[4096];
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector3(rng.NextSingle() * 64 - 32, 0, rng.NextSingle() * 64 - 32);
            if (i % 2 == 1) p = mesh.ClampToMesh(p);
            points[i] = p;
        }

        int found = 0;
        for (int i = 0; i < points.Length; i++) found += mesh.IsOnMesh(points[i]) ? 1 : 0;
        int on = found;
        // Blocks of queries, the quickest and the middle one reported: a busy machine only ever slows a block.
        const int blocks = 15, rounds = 100;
        var blockNs = new double[blocks];
        for (int k = 0; k < blocks; k++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int r = 0; r < rounds; r++)
                for (int i = 0; i < points.Length; i++) found += mesh.IsOnMesh(points[i]) ? 1 : 0;
            blockNs[k] = (Stopwatch.GetTimestamp() - t0) * 1e9 / Stopwatch.Frequency / (rounds * points.Length);
        }

        Array.Sort(blockNs);
        GC.KeepAlive(found);
        Console.WriteLine($"NavMeshData.IsOnMesh, half the points on the outline: best {blockNs[0]:F1} ns, median {blockNs[blocks / 2]:F1} ns per query ({on} of {points.Length} on the mesh)");
    }
}
