using System.Diagnostics;

namespace Desktop;

/// <summary>
/// Milliseconds a frame may spend making GPU resources (generated textures, rasterised sprites, shader warm-up).
/// What does not fit waits for a later frame and shows a stand-in meanwhile, so a scene that brings many new
/// textures at once costs several ordinary frames instead of one long one. The first frame is unlimited.
/// </summary>
internal static class FrameBudget
{
    public const double PerFrameMs = 12.0;

    private static double _left = double.PositiveInfinity;
    private static bool _first = true;
    private static readonly Stopwatch _clock = new();

    /// <summary>Milliseconds of a game step that leave the frame's budget whole.</summary>
    public const double LightStepMs = 4.0;

    /// <summary>What a frame keeps of its budget however long the step before it: one small piece still goes.</summary>
    public const double LeastMs = 2.0;

    private static double _lastStepMs;

    /// <summary>
    /// The game step's time of the frame just drawn. Heavy steps come in runs (a scene building, binding and
    /// dropping its content over a few frames): the frame after one keeps less of its budget, so GPU work does
    /// not pile on top of the next.
    /// </summary>
    public static void NoteStep(double ms) => _lastStepMs = ms;

    /// <summary>Called once at the start of every drawn frame.</summary>
    public static void BeginFrame()
    {
        _left = _first ? double.PositiveInfinity : Math.Max(LeastMs, PerFrameMs - Math.Max(0, _lastStepMs - LightStepMs));
        _first = false;
    }

    /// <summary>True while this frame still has time for another piece of work.</summary>
    public static bool HasTime => _left > 0;

    /// <summary>True in the first frame, which may take as long as its work needs.</summary>
    public static bool Unlimited => double.IsPositiveInfinity(_left);

    public static void Start() => _clock.Restart();

    /// <summary>
    /// Waits for the GL to carry out what was queued. The GL may queue work and return at once (Mesa's GL thread,
    /// a software rasteriser compiling a shader for a new state): a piece's real cost is counted with it, not in
    /// whichever later call of the frame happens to wait. Tests put a stand-in here.
    /// </summary>
    internal static Action WaitForGl = GlNative.Finish;

    /// <summary>
    /// Does queued pieces of work in order while the frame has more than <paramref name="startWithMs"/> of its
    /// budget left, each one's GL work waited for and counted; returns how many it did.
    /// </summary>
    public static int Run(Queue<Action> work, double startWithMs = 0) => Run(work, _ => startWithMs);

    /// <summary>The same, with what each piece needs left to begin.</summary>
    public static int Run(Queue<Action> work, Func<Action, double> startWithMs)
    {
        int done = 0;
        while (work.Count > 0 && _left > startWithMs(work.Peek()))
        {
            Timed(work.Dequeue());
            done++;
        }
        return done;
    }

    /// <summary>True while this frame has more than <paramref name="ms"/> of its budget left.</summary>
    public static bool HasMoreThan(double ms) => _left > ms;

    /// <summary>Does one piece of work, its GL work waited for and counted against the frame's budget.</summary>
    public static void Timed(Action work)
    {
        Start();
        work();
        WaitForGl();
        Stop();
    }

    public static void Stop() => _left -= _clock.Elapsed.TotalMilliseconds;

    /// <summary>A fresh window (or a test) starts over with an unlimited first frame.</summary>
    public static void Reset()
    {
        _first = true;
        _lastStepMs = 0;
        _left = double.PositiveInfinity;
    }
}
