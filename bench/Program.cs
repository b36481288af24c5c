using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>
/// bench [--frames N] [--warmup S] [--seed S] [core|game|busy|crowd|world|physics|nav|all]  — frame-cost harness (median
/// frame time, bytes allocated per frame); --warmup: seconds of play before the busy level is measured; --seed: the
/// game scenarios' seed (default 1)
/// bench micro [BenchmarkDotNet args] — micro benchmarks
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "micro")
        {
            BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args[1..]);
            return 0;
        }
        int frames = 2000;
        float warmUp = Scenarios.BusyWarmUpSeconds;
        var which = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out int f) && f > 0) frames = f;
            else if (args[i] == "--warmup" && i + 1 < args.Length && float.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out float w) && w >= 0f) warmUp = w;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], out int seed)) Scenarios.Seed = seed;
            else which.Add(args[i]);
        }
        if (which.Count == 0) which.Add("all");
        bool all = which.Contains("all");
        if (all || which.Contains("core")) Scenarios.CoreLoop(frames);
        if (all || which.Contains("game")) Scenarios.GameBoot(frames);
        if (all || which.Contains("busy")) Scenarios.BusyLevel(frames, warmUp);
        if (all || which.Contains("crowd")) Scenarios.Crowd(frames);
        if (all || which.Contains("world")) Scenarios.WorldLevel(frames);
        if (all || which.Contains("physics")) PhysicsBench.Run();
        if (all || which.Contains("nav")) NavBench.Run();
        return 0;
    }
}
