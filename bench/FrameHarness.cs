using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// Runs N frames of a scene headlessly and prints the median frame cost and the managed bytes allocated on the
/// main thread: per frame on average, in all, and how many frames allocated anything (an average can hide a few
/// heavy frames). Warm-up frames are excluded so pools and caches are filled first.
/// </summary>
public static class FrameHarness
{
    public readonly record struct Result(string Name, int Frames, double MedianMs, double P95Ms, double BytesPerFrame,
        long TotalBytes, int AllocatingFrames, long LargestFrameBytes);

    /// <summary>Set BENCH_ALLOC_FRAMES=N to list the first N allocating frames (frame number and bytes).</summary>
    internal static readonly int ListAllocating =
        int.TryParse(Environment.GetEnvironmentVariable("BENCH_ALLOC_FRAMES"), out int n) ? n : 0;

    public static Result Run(string name, Action build, int frames, int warmup = 120, float dt = 1f / 60f, Action perFrame = null)
    {
        build();
        for (int i = 0; i < warmup; i++)
        {
            perFrame?.Invoke();
            Engine.Step(dt);
        }
        var times = new double[frames];
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            if (BenchTrace.Log.IsEnabled()) BenchTrace.Log.Frame(i);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            perFrame?.Invoke();
            Engine.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        long total = bytes.Sum();
        int allocating = bytes.Count(b => b > 0);
        var heavy = bytes.Select((b, i) => (b, i)).Where(x => x.b > 0).Take(ListAllocating).ToList();
        Array.Sort(times);
        var r = new Result(name, frames, times[frames / 2], times[(int)(frames * 0.95)], (double)total / frames,
            total, allocating, bytes.Max());
        Console.WriteLine($"{r.Name,-34} frames {r.Frames,6}  median {r.MedianMs,8:F4} ms  p95 {r.P95Ms,8:F4} ms  alloc {r.BytesPerFrame,8:F1} B/frame");
        Console.WriteLine($"  allocated {r.TotalBytes} B in all; {r.AllocatingFrames} of {r.Frames} frames allocated, the largest {r.LargestFrameBytes} B");
        if (heavy.Count > 0)
            Console.WriteLine("  allocating frames: " + string.Join(", ", heavy.Select(x => $"{x.i}: {x.b} B")));
        return r;
    }
}
