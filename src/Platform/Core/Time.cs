namespace Platform;

/// <summary>
/// Frame time. Scaled values follow <see cref="timeScale"/>; unscaled and real-time values do not. Inside
/// FixedUpdate, <see cref="deltaTime"/> is the fixed step. All values are seconds.
/// </summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (the fixed step while fixed steps run).</summary>
    public static float deltaTime { get; internal set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public static float unscaledDeltaTime { get; internal set; }

    // The clocks add a frame's seconds every frame, for as long as the game runs: in single precision they would
    // run fast after days and stop after a week. The engine keeps them in double precision; the float views
    // below are what game code reads.

    /// <summary>Scaled seconds since start-up, in double precision (the engine's timers count on it).</summary>
    public static double timeAsDouble { get; internal set; }

    /// <summary>Unscaled seconds since start-up, in double precision.</summary>
    public static double unscaledTimeAsDouble { get; internal set; }

    /// <summary>Real seconds since start-up, in double precision.</summary>
    public static double realtimeSinceStartupAsDouble { get; internal set; }

    /// <summary>Scaled seconds at the start of the current fixed step, in double precision.</summary>
    public static double fixedTimeAsDouble { get; internal set; }

    /// <summary>
    /// How early a timer may fire: frame lengths and delays are floats whose sums miss the exact instant by a
    /// few billionths, and a timer due at 0.5 s must fire in the frame that reaches 0.5 s.
    /// </summary>
    internal const double TimerTolerance = 1e-6;

    /// <summary>Whether a timer due at <paramref name="due"/> on <paramref name="clock"/> has come.</summary>
    internal static bool IsDue(double due, double clock) => due <= clock + TimerTolerance;

    /// <summary>Scaled seconds since start-up.</summary>
    public static float time => (float)timeAsDouble;

    /// <summary>Unscaled seconds since start-up.</summary>
    public static float unscaledTime => (float)unscaledTimeAsDouble;

    /// <summary>Real seconds since start-up. Headless hosts advance it by exactly the frame durations they are given.</summary>
    public static float realtimeSinceStartup => (float)realtimeSinceStartupAsDouble;

    /// <summary>Scaled seconds at the start of the current fixed step.</summary>
    public static float fixedTime => (float)fixedTimeAsDouble;

    /// <summary>Length of one physics step in scaled seconds.</summary>
    public static float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed steps run in one frame; time beyond them is dropped so a slow frame cannot spiral.</summary>
    public static int maxFixedStepsPerFrame { get; set; } = 5;

    private static float _timeScale = 1f;

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    public static int frameCount { get; internal set; }

    internal static bool inFixedTimeStep;

    internal static void Reset()
    {
        deltaTime = unscaledDeltaTime = 0f;
        timeAsDouble = unscaledTimeAsDouble = realtimeSinceStartupAsDouble = fixedTimeAsDouble = 0d;
        fixedDeltaTime = 0.02f;
        maxFixedStepsPerFrame = 5;
        _timeScale = 1f;
        frameCount = 0;
        inFixedTimeStep = false;
    }
}

/// <summary>Frame pacing requested by the game; the window honours it.</summary>
public static class Application
{
    public static int targetFrameRate { get; set; } = -1;
    public static bool isPlaying => true;

    /// <summary>The persistent data directory (set by the host before boot; a throwaway one until then).</summary>
    public static string persistentDataPath { get; set; } = DataDirectory.Throwaway;

    /// <summary>Reachability of the network as the platform reports it.</summary>
    public static NetworkReachability internetReachability => Connectivity.Reachability();

    /// <summary>Asks the platform to open a web address; only http and https addresses are passed on.</summary>
    public static void OpenURL(string url) => Connectivity.OpenUrl(url);

    /// <summary>Raised when the host asks the game to quit (window closed, frame count reached).</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested { get; internal set; }
}

public static class QualitySettings
{
    public static int vSyncCount { get; set; } = 1;

    /// <summary>
    /// Multisamples per pixel for smooth edges: 0 (off) or 4. The window applies a change at once (it reopens its
    /// drawing surface); the desktop sets it on start from the machine (off on a software renderer).
    /// </summary>
    public static int antiAliasing { get; set; }
}
