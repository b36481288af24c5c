using System.Diagnostics;

namespace Desktop;

/// <summary>
/// A diagnostic (--pass-times): where a windowed frame's time goes, pass by pass. Each mark waits for the GL to
/// finish what was queued, so a pass's rasterising is charged to it and not to whichever later call happens to
/// wait, and adds the time since the last mark to the pass. The waits serialise the frame: the figures find where
/// the time goes, they are not the frame rate. The processor time of all threads per frame comes with them.
/// </summary>
internal static class PassTimes
{
    private const int Skipped = 100;

    public static bool Enabled;
    private static readonly Stopwatch _clock = new();
    private static readonly Dictionary<string, List<double>> _times = new();
    private static readonly List<string> _order = new();
    private static TimeSpan _cpuStart;
    private static int _frames;

    public static void Begin()
    {
        if (!Enabled) return;
        // The first frames load and warm up; they would only blur the figures.
        if (++_frames == Skipped) _cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
        GlNative.Finish();
        _clock.Restart();
    }

    public static void Mark(string pass)
    {
        if (!Enabled) return;
        GlNative.Finish();
        if (!_times.TryGetValue(pass, out var list))
        {
            _times[pass] = list = new List<double>(4096);
            _order.Add(pass);
        }
        if (_frames >= Skipped) list.Add(_clock.Elapsed.TotalMilliseconds);
        _clock.Restart();
    }

    public static void Print(TextWriter w)
    {
        if (!Enabled) return;
        double sum = 0;
        foreach (var pass in _order)
        {
            var s = _times[pass].OrderBy(t => t).ToArray();
            if (s.Length == 0) continue;
            double median = s[s.Length / 2];
            sum += median;
            w.WriteLine(FormattableString.Invariant($"pass {pass,-12} median {median,7:F3} ms, p90 {s[(int)(s.Length * 0.9)],7:F3} ms"));
        }
        w.WriteLine(FormattableString.Invariant($"the passes' medians add up to {sum:F3} ms"));
        if (_frames > Skipped)
            w.WriteLine(FormattableString.Invariant(
                $"processor time of all threads: {(Process.GetCurrentProcess().TotalProcessorTime - _cpuStart).TotalMilliseconds / (_frames - Skipped):F2} ms a frame"));
    }
}
