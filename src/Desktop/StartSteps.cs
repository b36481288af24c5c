using System.Diagnostics;

namespace Desktop;

/// <summary>
/// The windowed start's steps, each with its time since the process started, printed at the end of a run when
/// LIFESPHERES_START_STEPS=1: where the start's first half-second goes. Marks cost a timestamp when on, nothing
/// when off.
/// </summary>
internal static class StartSteps
{
    public static readonly bool Enabled = Environment.GetEnvironmentVariable("LIFESPHERES_START_STEPS") == "1";
    private static readonly List<(string Name, long At, int Thread, long Jitted, double JitMs)> _marks = new();

    private static bool _closed;

    /// <summary>Marks after this are ignored: the start is over.</summary>
    public static void Close() => _closed = true;

    public static void Mark(string name)
    {
        if (!Enabled || _closed) return;
        long now = Stopwatch.GetTimestamp();
        // What this thread compiled at run time so far: the start's steps are often that compiling.
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
        lock (_marks) _marks.Add((name, now, Environment.CurrentManagedThreadId, jitted, jitMs));
    }

    public static void Print(TextWriter to)
    {
        if (!Enabled) return;
        long now = Stopwatch.GetTimestamp();
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        lock (_marks)
            foreach (var (name, at, thread, jitted, jitMs) in _marks)
                to.WriteLine(FormattableString.Invariant($"start step {sinceStart - Stopwatch.GetElapsedTime(at, now).TotalSeconds:F3} s  thread {thread}: {name} (thread's run-time compiling so far {jitted} methods, {jitMs:F1} ms; monotonic clock {at / (double)Stopwatch.Frequency:F6} s, for matching a profiler's samples)"));
    }
}
