using System.Diagnostics;
using Platform;

namespace Desktop;

/// <summary>The frame loop without a window: fixed 1/60 s frames as fast as they compute.</summary>
internal static class HeadlessRunner
{
    public static int Run(CommandLine o, ReplayFile replay)
    {
        var stats = o.Stats ? new FrameStats() : null;
        var host = GameHost.Start(Program.HostOptionsFrom(o, 720, 1280, replay));
        int frame = 0;
        var sw = new Stopwatch();
        try
        {
            while ((o.Frames == null || frame < o.Frames) && !Application.QuitRequested && !host.ReplayFinished)
            {
                sw.Restart();
                host.Step(1, o.FrameTime ?? 1f / 60f);
                stats?.Add(sw.Elapsed.TotalMilliseconds, 0);
                frame++;
            }
        }
        finally
        {
            host.Dispose();
        }
        stats?.Print(Console.Out, frame, "headless");
        return replay != null ? ReplaySession.Verdict(host, replay, Console.Out) : 0;
    }
}

/// <summary>Frame-time samples and their medians.</summary>
internal sealed class FrameStats
{
    private readonly List<double> _frame = new(4096), _update = new(4096), _draw = new(4096), _bytes = new(4096);
    private long _lastAllocated = GC.GetAllocatedBytesForCurrentThread();

    public void Add(double updateMs, double drawMs)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        long now = GC.GetAllocatedBytesForCurrentThread();
        _bytes.Add(now - _lastAllocated);
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AddFrame(double frameMs) => _frame.Add(frameMs);

    public void Print(TextWriter w, int frames, string mode)
    {
        // The first frames warm caches and upload meshes; they are not the steady state.
        int skip = Math.Min(10, _update.Count / 4);
        w.WriteLine(FormattableString.Invariant(
            $"frames {frames} ({mode}): median update {Median(_update, skip):F3} ms, median draw {Median(_draw, skip):F3} ms, median frame {Median(_frame, skip):F3} ms, median allocated {Median(_bytes, skip):F0} bytes/frame"));
    }

    private static double Median(List<double> xs, int skip)
    {
        if (xs.Count - skip <= 0) return 0;
        var s = xs.Skip(skip).OrderBy(x => x).ToArray();
        return s[s.Length / 2];
    }
}
