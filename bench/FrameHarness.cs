using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>
/// Runs N frames of a scene headlessly and prints the median frame cost and the managed bytes allocated per
/// frame on the main thread. Warm-up frames are excluded so pools and caches are filled first.
/// </summary>
public static class FrameHarness
{
    public readonly record struct Result(string Name, int Frames, double MedianMs, double P95Ms, double BytesPerFrame);

    public static Result Run(string name, Action build, int frames, int warmup = 120, float dt = 1f / 60f, Action perFrame = null)
    {
        build();
        for (int i = 0; i < warmup; i++)
        {
            perFrame?.Invoke();
            Engine.Step(dt);
        }
        var times = new double[frames];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            perFrame?.Invoke();
            Engine.Step(dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Array.Sort(times);
        var r = new Result(name, frames, times[frames / 2], times[(int)(frames * 0.95)], (double)bytes / frames);
        Console.WriteLine($"{r.Name,-34} frames {r.Frames,6}  median {r.MedianMs,8:F4} ms  p95 {r.P95Ms,8:F4} ms  alloc {r.BytesPerFrame,8:F1} B/frame");
        return r;
    }
}
