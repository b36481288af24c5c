namespace Desktop;

/// <summary>
/// Per-frame samples of a run (frame, update and draw times, bytes allocated on the main thread, draw calls and
/// triangles) and the figures printed at its end. The first frames warm caches and upload meshes; they are left
/// out of the medians but not of the allocation totals.
/// </summary>
internal sealed class FrameStats
{
    private readonly List<double> _frame, _update, _draw;
    private readonly List<long> _bytes;
    private readonly List<int> _calls, _triangles;
    private long _lastAllocated;

    /// <summary>Room for <paramref name="frames"/> samples up front, so the figures' own lists do not allocate during the run.</summary>
    public FrameStats(int frames = 4096)
    {
        int n = Math.Clamp(frames + 1, 16, 1 << 20);
        _frame = new(n);
        _update = new(n);
        _draw = new(n);
        _bytes = new(n);
        _calls = new(n);
        _triangles = new(n);
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Add(double updateMs, double drawMs)
    {
        _update.Add(updateMs);
        _draw.Add(drawMs);
        long now = GC.GetAllocatedBytesForCurrentThread();
        _bytes.Add(now - _lastAllocated);
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AddFrame(double frameMs) => _frame.Add(frameMs);

    private double _worst;
    private int _worstAt, _seen;

    /// <summary>Every frame of the run, loading screen included, for the slowest one after the first.</summary>
    public void SeeFrame(double frameMs)
    {
        _seen++;
        if (_seen > 1 && frameMs > _worst)
        {
            _worst = frameMs;
            _worstAt = _seen;
        }
    }

    public void AddDrawing(int drawCalls, int triangles)
    {
        _calls.Add(drawCalls);
        _triangles.Add(triangles);
    }

    public void Print(TextWriter w, int frames, string mode)
    {
        int skip = Math.Min(10, _update.Count / 4);
        double frame = Median(_frame, skip);
        w.WriteLine(FormattableString.Invariant(
            $"frames {frames} ({mode}): median frame {frame:F3} ms ({(frame > 0 ? 1000.0 / frame : 0):F1} fps), p95 {Percentile(_frame, skip, 0.95):F3} ms, slowest after the first {(_seen > 0 ? _worst : Max(_frame, 1)):F1} ms{(_seen > 0 ? " (frame " + _worstAt + ")" : "")}; median update {Median(_update, skip):F3} ms, median draw {Median(_draw, skip):F3} ms"));
        long total = 0, largest = 0;
        int largestAt = -1;
        for (int i = 0; i < _bytes.Count; i++)
        {
            total += _bytes[i];
            if (i >= skip && _bytes[i] > largest) { largest = _bytes[i]; largestAt = i; }
        }
        var steady = new List<double>(_bytes.Count);
        foreach (var b in _bytes) steady.Add(b);
        w.WriteLine(FormattableString.Invariant(
            $"allocated: median {Median(steady, skip):F0} bytes/frame, {total} bytes in all, largest frame after warm-up {largest} bytes{(largestAt >= 0 ? " (frame " + (largestAt + 1) + ")" : "")}"));
        if (_calls.Count > 0)
        {
            // The draw figures of the frame with the median frame time.
            int at = MedianIndex(_frame, skip);
            if (at < 0 || at >= _calls.Count) at = _calls.Count - 1;
            w.WriteLine(FormattableString.Invariant($"median frame drew {_calls[at]} draw calls, {_triangles[at]} triangles"));
        }
    }

    private static double Median(List<double> xs, int skip) => Percentile(xs, skip, 0.5);

    private static double Percentile(List<double> xs, int skip, double q)
    {
        if (xs.Count - skip <= 0) return 0;
        var s = xs.Skip(skip).OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(s.Length * q))];
    }

    private static double Max(List<double> xs, int skip) => xs.Count > skip ? xs.Skip(skip).Max() : 0;

    private static int MedianIndex(List<double> xs, int skip)
    {
        if (xs.Count - skip <= 0) return -1;
        var order = Enumerable.Range(skip, xs.Count - skip).OrderBy(i => xs[i]).ToArray();
        return order[order.Length / 2];
    }
}
