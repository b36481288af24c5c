namespace Desktop;

/// <summary>
/// Per-frame samples of a run (frame, update and draw times, bytes allocated on the main thread, draw calls and
/// triangles) and the figures printed at its end. The first frames warm caches and upload meshes; they are left
/// out of the medians but not of the allocation totals. Memory stays fixed however long the run: totals and
/// extremes are kept as running figures, and the medians come from a uniform random sample of the frames
/// (reservoir sampling), which puts them within a fraction of a percent.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>Frames kept for the medians.</summary>
    public const int SampleSize = 8192;

    private const int WarmupFrames = 10;

    private struct Record
    {
        public double Frame, Update, Draw;
        public long Bytes;
        public int Calls, Triangles;
    }

    private readonly Record[] _warmup = new Record[WarmupFrames];
    private readonly Record[] _sample;
    private readonly Random _random = new(1);
    private Record _current;
    private bool _open;
    private long _count;
    private long _totalBytes, _largestBytes = -1, _largestAt = -1;
    private double _slowest;
    private long _lastAllocated;

    /// <summary>
    /// Everything is allocated here, so the figures allocate nothing during the run; <paramref name="frames"/>, the
    /// run's length when known, only spares a short run the full sample.
    /// </summary>
    public FrameStats(int frames = SampleSize)
    {
        _sample = new Record[Math.Clamp(frames, 16, SampleSize)];
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void Add(double updateMs, double drawMs)
    {
        Commit();
        long now = GC.GetAllocatedBytesForCurrentThread();
        _current = new Record { Update = updateMs, Draw = drawMs, Bytes = now - _lastAllocated };
        _open = true;
        _lastAllocated = GC.GetAllocatedBytesForCurrentThread();
    }

    public void AddFrame(double frameMs) => _current.Frame = frameMs;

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

    /// <summary>How many of the run's slowest frames (after the first) are kept with what they did.</summary>
    public const int SlowFramesKept = 8;

    private readonly SlowFrame[] _slow = CreateSlow();
    private int _slowCount;
    private int _collections;
    private TimeSpan _pause;
    private object _scene;
    private int _sceneFrame;

    private sealed class SlowFrame
    {
        public int Frame, SceneFrame, FixedSteps, Collections;
        public double PauseMs;
        public string Scene;
        public double Ms, Update, Draw;
        public readonly double[] Phases = new double[Enum.GetValues<Platform.FrameProfile.Phase>().Length];
        public readonly (Type type, string what, double ms)[] Work = new (Type, string, double)[Platform.FrameProfile.Kept];
        public readonly (Type type, string what, double ms)[] Tallies = new (Type, string, double)[16];
        public int TallyCount;
    }

    private static SlowFrame[] CreateSlow()
    {
        var a = new SlowFrame[SlowFramesKept];
        for (int i = 0; i < a.Length; i++) a[i] = new SlowFrame();
        return a;
    }

    /// <summary>
    /// Every frame of the run, loading screen included, with its update and draw times and the engine's profile of
    /// it, so the slowest ones can be told apart by what they did. Call after <see cref="SeeFrame"/>.
    /// </summary>
    public void SeeProfile(double frameMs, double updateMs, double drawMs, Platform.Scene scene)
    {
        // Collections since the last frame, and how long they held the threads, tell a collector's pause from work.
        int collections = GC.CollectionCount(0);
        var pause = GC.GetTotalPauseDuration();
        int frameCollections = collections - _collections;
        double framePause = (pause - _pause).TotalMilliseconds;
        _collections = collections;
        _pause = pause;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _sceneFrame = 0;
            if (_openingCount < _openings.Length) _openings[_openingCount++] = new Opening
                {
                    Scene = scene?.name, Frames = new double[OpeningFrames], WarmUpsLeft = SceneRenderer.WarmUpsPending, AheadLeft = SceneRenderer.PendingAhead,
                };
        }
        _sceneFrame++;
        if (_openingCount > 0 && _sceneFrame <= OpeningFrames && _openingCount <= _openings.Length) _openings[_openingCount - 1].Frames[_sceneFrame - 1] = frameMs;
        if (_seen <= 1) return;
        int at = Math.Min(_slowCount, SlowFramesKept);
        while (at > 0 && frameMs > _slow[at - 1].Ms) at--;
        if (at >= SlowFramesKept) return;
        // The entry that falls off the end is reused, so keeping the log allocates nothing.
        var r = _slow[SlowFramesKept - 1];
        Array.Copy(_slow, at, _slow, at + 1, SlowFramesKept - 1 - at);
        _slow[at] = r;
        if (_slowCount < SlowFramesKept) _slowCount++;
        r.Frame = _seen;
        r.SceneFrame = _sceneFrame;
        r.Scene = scene?.name;
        r.Ms = frameMs;
        r.Update = updateMs;
        r.Draw = drawMs;
        r.FixedSteps = Platform.FrameProfile.FixedSteps;
        r.Collections = frameCollections;
        r.PauseMs = framePause;
        for (int i = 0; i < r.Phases.Length; i++) r.Phases[i] = Platform.FrameProfile.PhaseMs((Platform.FrameProfile.Phase)i);
        for (int i = 0; i < r.Work.Length; i++) r.Work[i] = Platform.FrameProfile.Slowest(i);
        r.TallyCount = Math.Min(Platform.FrameProfile.TallyCount, r.Tallies.Length);
        for (int i = 0; i < r.TallyCount; i++) r.Tallies[i] = Platform.FrameProfile.Tally(i);
    }

    private static readonly (Type type, string what, double ms)[] _drawTallies = new (Type, string, double)[16], _before = new (Type, string, double)[16];
    private static int _drawTallyCount, _beforeCount;

    /// <summary>At the start of a frame: what the engine's running totals hold from the frame before.</summary>
    public static void BeginDrawTallies()
    {
        _beforeCount = Math.Min(Platform.FrameProfile.TallyCount, _before.Length);
        for (int i = 0; i < _beforeCount; i++) _before[i] = Platform.FrameProfile.Tally(i);
    }

    /// <summary>
    /// Before the game's step, which starts the engine's profile afresh: keeps what the frame's drawing added to
    /// the running totals since <see cref="BeginDrawTallies"/> (see <see cref="RestoreDrawTallies"/>).
    /// </summary>
    public static void KeepDrawTallies()
    {
        _drawTallyCount = 0;
        for (int i = 0; i < Platform.FrameProfile.TallyCount && _drawTallyCount < _drawTallies.Length; i++)
        {
            var (type, what, ms) = Platform.FrameProfile.Tally(i);
            for (int k = 0; k < _beforeCount; k++)
                if (ReferenceEquals(_before[k].type, type) && ReferenceEquals(_before[k].what, what)) ms -= _before[k].ms;
            if (ms > 0) _drawTallies[_drawTallyCount++] = (type, what, ms);
        }
    }

    /// <summary>Adds the totals kept before the step back into the frame's profile, so they show with the frame.</summary>
    public static void RestoreDrawTallies()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < _drawTallyCount; i++)
        {
            var (type, what, ms) = _drawTallies[i];
            Platform.FrameProfile.AddUp(type, what, now - (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000.0));
        }
        _drawTallyCount = 0;
    }

    /// <summary>Frames of each scene's opening kept whatever their time: the loading screen's and a scene's first
    /// drawn frames are where first uses of the GPU land.</summary>
    public const int OpeningFrames = 8;

    private sealed class Opening
    {
        public string Scene;
        public double[] Frames;
        // The GPU work still queued when the scene opened (see SceneRenderer.WarmStep, PrepareAhead).
        public int WarmUpsLeft, AheadLeft;
    }

    private readonly Opening[] _openings = new Opening[12];
    private int _openingCount;

    /// <summary>Each scene opening's first frames, and the loading screen's slowest frame after the first.</summary>
    public void PrintOpenings(TextWriter w)
    {
        for (int i = 0; i < _openingCount; i++)
        {
            var o = _openings[i];
            w.WriteLine(FormattableString.Invariant($"opening {i + 1} ({o.Scene}): frames 1-{OpeningFrames} ") +
                string.Join(" ", o.Frames.Select(f => f.ToString("F1", System.Globalization.CultureInfo.InvariantCulture))) + " ms" +
                (i > 0 ? FormattableString.Invariant($"; warm-up draws left {o.WarmUpsLeft}, meshes and textures made ahead left {o.AheadLeft}") : ""));
        }
        if (_loadSlowest > 0)
            w.WriteLine(FormattableString.Invariant($"slowest loading-screen frame after the first: {_loadSlowest:F1} ms (load frame {_loadSlowestAt})"));
    }

    private double _loadSlowest;
    private int _loadSlowestAt;

    /// <summary>A loading-screen frame (the boot's scene), for its slowest after the first.</summary>
    public void SeeLoadFrame(double frameMs)
    {
        if (_sceneFrame <= 1 || _openingCount > 1 || frameMs <= _loadSlowest) return;
        _loadSlowest = frameMs;
        _loadSlowestAt = _sceneFrame;
    }

    /// <summary>The slowest frames, slowest first, each with its phases and heaviest pieces of work.</summary>
    public void PrintSlowest(TextWriter w)
    {
        if (_slowCount == 0) return;
        w.WriteLine("slowest frames after the first:");
        var phases = Enum.GetValues<Platform.FrameProfile.Phase>();
        for (int k = 0; k < _slowCount; k++)
        {
            var r = _slow[k];
            var line = new System.Text.StringBuilder();
            line.Append(FormattableString.Invariant($"  frame {r.Frame} ({r.Scene} frame {r.SceneFrame}): {r.Ms:F1} ms; update {r.Update:F1} ms ("));
            bool any = false;
            for (int i = 0; i < phases.Length; i++)
            {
                if (r.Phases[i] < 0.5) continue;
                line.Append(any ? ", " : "").Append(FormattableString.Invariant($"{Describe(phases[i])} {r.Phases[i]:F1}"));
                any = true;
            }
            line.Append(FormattableString.Invariant($"; {r.FixedSteps} fixed steps), draw {r.Draw:F1} ms"));
            if (r.Collections > 0) line.Append(FormattableString.Invariant($"; {r.Collections} collections of garbage, {r.PauseMs:F1} ms"));
            for (int i = 0; i < r.Work.Length; i++)
            {
                var (type, what, ms) = r.Work[i];
                if (type == null) break;
                line.Append(i == 0 ? "; slowest: " : ", ").Append(FormattableString.Invariant($"{type.Name} {what} {ms:F1}"));
            }
            for (int i = 0; i < r.TallyCount; i++)
            {
                var (type, what, ms) = r.Tallies[i];
                line.Append(i == 0 ? "; in all: " : ", ").Append(FormattableString.Invariant($"{type.Name} {what} {ms:F1}"));
            }
            w.WriteLine(line.ToString());
        }
    }

    private static string Describe(Platform.FrameProfile.Phase p) => p switch
    {
        Platform.FrameProfile.Phase.Starts => "starts",
        Platform.FrameProfile.Phase.FixedUpdate => "fixed updates",
        Platform.FrameProfile.Phase.FixedSystems => "physics",
        Platform.FrameProfile.Phase.Pointer => "pointer",
        Platform.FrameProfile.Phase.Update => "updates",
        Platform.FrameProfile.Phase.Routines => "routines",
        Platform.FrameProfile.Phase.Animate => "animation",
        Platform.FrameProfile.Phase.LateUpdate => "late updates",
        Platform.FrameProfile.Phase.Destroys => "destroys",
        Platform.FrameProfile.Phase.SceneLoad => "scene load",
        _ => "end of frame",
    };

    public void AddDrawing(int drawCalls, int triangles)
    {
        _current.Calls = drawCalls;
        _current.Triangles = triangles;
    }

    public double MedianUpdate
    {
        get
        {
            Commit();
            var kept = Kept(out _);
            return kept.Length == 0 ? 0 : Percentile(kept, r => r.Update, 0.5);
        }
    }

    private void Commit()
    {
        if (!_open) return;
        _open = false;
        long i = _count++;
        var r = _current;
        _totalBytes += r.Bytes;
        if (i < WarmupFrames)
        {
            _warmup[i] = r;
            return;
        }
        if (r.Frame > _slowest) _slowest = r.Frame;
        if (r.Bytes > _largestBytes) { _largestBytes = r.Bytes; _largestAt = i; }
        long n = i - WarmupFrames;
        if (n < _sample.Length) _sample[n] = r;
        else
        {
            // Each frame so far stays in the sample with the same chance.
            long slot = _random.NextInt64(n + 1);
            if (slot < _sample.Length) _sample[slot] = r;
        }
    }

    // The frames the medians are taken over: a short run drops its first quarter, a long one its warm-up.
    private Record[] Kept(out int skip)
    {
        skip = (int)Math.Min(WarmupFrames, _count / 4);
        int warm = (int)Math.Min(_count, WarmupFrames);
        int sampled = (int)Math.Min(Math.Max(0, _count - WarmupFrames), _sample.Length);
        var kept = new Record[warm - skip + sampled];
        Array.Copy(_warmup, skip, kept, 0, warm - skip);
        Array.Copy(_sample, 0, kept, warm - skip, sampled);
        return kept;
    }

    public void Print(TextWriter w, int frames, string mode)
    {
        Commit();
        var kept = Kept(out int skip);
        double frame = Percentile(kept, r => r.Frame, 0.5);
        double slowest = _slowest;
        long largest = _largestBytes, largestAt = _largestAt;
        for (int i = 0; i < Math.Min(_count, WarmupFrames); i++)
        {
            if (i >= 1) slowest = Math.Max(slowest, _warmup[i].Frame);
            if (i >= skip && _warmup[i].Bytes > largest) { largest = _warmup[i].Bytes; largestAt = i; }
        }
        w.WriteLine(FormattableString.Invariant(
            $"frames {frames} ({mode}): median frame {frame:F3} ms ({(frame > 0 ? 1000.0 / frame : 0):F1} fps), p95 {Percentile(kept, r => r.Frame, 0.95):F3} ms, slowest after the first {(_seen > 0 ? _worst : slowest):F1} ms{(_seen > 0 ? " (frame " + _worstAt + ")" : "")}; median update {Percentile(kept, r => r.Update, 0.5):F3} ms, median draw {Percentile(kept, r => r.Draw, 0.5):F3} ms"));
        w.WriteLine(FormattableString.Invariant(
            $"allocated: median {Percentile(kept, r => r.Bytes, 0.5):F0} bytes/frame, {_totalBytes} bytes in all, largest frame after warm-up {Math.Max(0, largest)} bytes{(largestAt >= 0 ? " (frame " + (largestAt + 1) + ")" : "")}"));
        if (kept.Length > 0 && kept.Any(r => r.Calls > 0))
        {
            // The draw figures of the frame with the median frame time.
            var median = kept.OrderBy(r => r.Frame).ElementAt(kept.Length / 2);
            w.WriteLine(FormattableString.Invariant($"median frame drew {median.Calls} draw calls, {median.Triangles} triangles"));
        }
    }

    private static double Percentile(Record[] kept, Func<Record, double> value, double q)
    {
        if (kept.Length == 0) return 0;
        var s = kept.Select(value).OrderBy(x => x).ToArray();
        return s[Math.Min(s.Length - 1, (int)(s.Length * q))];
    }
}
