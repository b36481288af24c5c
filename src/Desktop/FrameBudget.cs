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

    /// <summary>Called once at the start of every drawn frame.</summary>
    public static void BeginFrame()
    {
        _left = _first ? double.PositiveInfinity : PerFrameMs;
        _first = false;
    }

    /// <summary>True while this frame still has time for another piece of work.</summary>
    public static bool HasTime => _left > 0;

    public static void Start() => _clock.Restart();

    public static void Stop() => _left -= _clock.Elapsed.TotalMilliseconds;

    /// <summary>A fresh window (or a test) starts over with an unlimited first frame.</summary>
    public static void Reset()
    {
        _first = true;
        _left = double.PositiveInfinity;
    }
}
