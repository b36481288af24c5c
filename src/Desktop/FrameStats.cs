namespace Desktop;

/// <summary>
/// Frame-time figures of a run and their medians, in a fixed amount of memory however long the run: each series
/// keeps a uniform random sample of its values (reservoir sampling), enough for a median to well under a
/// percent.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Values kept per series.</summary>
    public const int SampleSize = 8192;

    // The first frames warm caches and upload meshes; they are not the steady state.
    private const int WarmupFrames = 10;

    private readonly Series _frame = new(1), _update = new(2), _draw = new(3), _bytes = new(4);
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

    public double MedianUpdate => _update.Median();

    public void Print(TextWriter w, int frames, string mode)
    {
        w.WriteLine(FormattableString.Invariant(
            $"frames {frames} ({mode}): median update {_update.Median():F3} ms, median draw {_draw.Median():F3} ms, median frame {_frame.Median():F3} ms, median allocated {_bytes.Median():F0} bytes/frame"));
    }

    private sealed class Series(int seed)
    {
        private readonly double[] _warmup = new double[WarmupFrames];
        private readonly double[] _sample = new double[SampleSize];
        private readonly Random _random = new(seed);
        private long _count;

        public void Add(double value)
        {
            long i = _count++;
            if (i < WarmupFrames) { _warmup[i] = value; return; }
            long n = i - WarmupFrames;
            if (n < SampleSize) _sample[n] = value;
            else
            {
                // Keeps each value seen so far with the same chance, SampleSize / seen.
                long slot = _random.NextInt64(n + 1);
                if (slot < SampleSize) _sample[slot] = value;
            }
        }

        public double Median()
        {
            // A short run keeps all but its first quarter, as a long one drops its warm-up frames.
            int skip = (int)Math.Min(WarmupFrames, _count / 4);
            int warm = (int)Math.Min(_count, WarmupFrames);
            int kept = (int)Math.Min(Math.Max(0, _count - WarmupFrames), SampleSize);
            var values = new double[warm - skip + kept];
            Array.Copy(_warmup, skip, values, 0, warm - skip);
            Array.Copy(_sample, 0, values, warm - skip, kept);
            if (values.Length == 0) return 0;
            Array.Sort(values);
            return values[values.Length / 2];
        }
    }
}
