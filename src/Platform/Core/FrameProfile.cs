using System.Diagnostics;

namespace Platform;

/// <summary>
/// Where the last frame's time went: milliseconds per phase of <see cref="Engine.Step"/> and the slowest single
/// pieces of work in it (a component's callback, an engine system, a scene build, a navigation bake), nested ones
/// included. Measured only while <see cref="Enabled"/> (the executable's <c>--stats</c>); otherwise every probe is a
/// flag test. Reading the clock never changes what the game does.
/// </summary>
public static class FrameProfile
{
    /// <summary>The phases of one frame, in frame order.</summary>
    public enum Phase
    {
        Starts,
        FixedUpdate,
        FixedSystems,
        Pointer,
        Update,
        Routines,
        Animate,
        LateUpdate,
        Destroys,
        SceneLoad,
        EndOfFrame,
    }

    /// <summary>How many of the slowest pieces of work a frame keeps.</summary>
    public const int Kept = 5;

    private static readonly double[] _phaseMs = new double[Enum.GetValues<Phase>().Length];
    private static readonly Type[] _types = new Type[Kept];
    private static readonly string[] _what = new string[Kept];
    private static readonly double[] _workMs = new double[Kept];
    private static readonly double TicksToMs = 1000.0 / Stopwatch.Frequency;

    /// <summary>True while frames are being measured.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Fixed steps the last frame ran.</summary>
    public static int FixedSteps { get; private set; }

    /// <summary>Milliseconds the last frame spent in a phase.</summary>
    public static double PhaseMs(Phase phase) => _phaseMs[(int)phase];

    /// <summary>The <paramref name="rank"/>-th slowest piece of work of the last frame (0 the slowest); type null when none.</summary>
    public static (Type type, string what, double ms) Slowest(int rank) => (_types[rank], _what[rank], _workMs[rank]);

    /// <summary>A clock reading to hand to <see cref="EndWork"/> or <see cref="EndPhase"/>; 0 while disabled.</summary>
    public static long Now() => Enabled ? Stopwatch.GetTimestamp() : 0;

    internal static void BeginFrame()
    {
        if (!Enabled) return;
        Array.Clear(_phaseMs);
        Array.Clear(_types);
        Array.Clear(_workMs);
        FixedSteps = 0;
        _tallyCount = 0;
    }

    internal static void CountFixedStep()
    {
        if (Enabled) FixedSteps++;
    }

    /// <summary>Adds the time since <paramref name="start"/> to a phase and returns the clock, for the next phase.</summary>
    internal static long EndPhase(Phase phase, long start)
    {
        if (!Enabled || start == 0) return Now();
        long now = Stopwatch.GetTimestamp();
        _phaseMs[(int)phase] += (now - start) * TicksToMs;
        return now;
    }

    /// <summary>
    /// Records one piece of work begun at <paramref name="start"/> (<paramref name="what"/> a constant: "Start",
    /// "bake"...), if it is among the frame's slowest.
    /// </summary>
    public static void EndWork(Type type, string what, long start)
    {
        if (!Enabled || start == 0) return;
        double ms = (Stopwatch.GetTimestamp() - start) * TicksToMs;
        int at = Kept;
        while (at > 0 && (_types[at - 1] == null || ms > _workMs[at - 1])) at--;
        if (at >= Kept) return;
        for (int i = Kept - 1; i > at; i--)
        {
            _types[i] = _types[i - 1];
            _what[i] = _what[i - 1];
            _workMs[i] = _workMs[i - 1];
        }
        _types[at] = type;
        _what[at] = what;
        _workMs[at] = ms;
    }

    /// <summary>
    /// Adds the time since <paramref name="start"/> to the frame's running total for (<paramref name="type"/>,
    /// <paramref name="what"/>), for work done in many small pieces (mesh uploads, contact callbacks).
    /// </summary>
    public static void AddUp(Type type, string what, long start)
    {
        if (!Enabled || start == 0) return;
        double ms = (Stopwatch.GetTimestamp() - start) * TicksToMs;
        int i = 0;
        while (i < _tallyCount && !(ReferenceEquals(_tallyTypes[i], type) && ReferenceEquals(_tallyWhat[i], what))) i++;
        if (i == _tallyCount)
        {
            if (i == _tallyTypes.Length) return;
            _tallyTypes[i] = type;
            _tallyWhat[i] = what;
            _tallyMs[i] = 0;
            _tallyCount++;
        }
        _tallyMs[i] += ms;
    }

    /// <summary>The frame's running totals (<see cref="AddUp"/>), in the order they first appeared.</summary>
    public static int TallyCount => _tallyCount;

    public static (Type type, string what, double ms) Tally(int i) => (_tallyTypes[i], _tallyWhat[i], _tallyMs[i]);

    private static readonly Type[] _tallyTypes = new Type[16];
    private static readonly string[] _tallyWhat = new string[16];
    private static readonly double[] _tallyMs = new double[16];
    private static int _tallyCount;

    internal static void Reset()
    {
        _tallyCount = 0;
        Array.Clear(_phaseMs);
        Array.Clear(_types);
        Array.Clear(_workMs);
        FixedSteps = 0;
    }
}
