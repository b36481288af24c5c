using System.Collections;

namespace Platform;

/// <summary>What a timed routine yields to wait. Instances carry only a duration, so they can be cached and reused.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits scaled seconds.</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits real (unscaled) seconds.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public readonly float seconds;
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
}

/// <summary>Resumes after LateUpdate of the same frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Resumes on the next fixed step boundary (checked each frame).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
}

public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
}

/// <summary>
/// A timed routine written as an object, so that it can run again without being made again: a behaviour that starts
/// the same routine over and over (a pad's fill, a spawner's countdown) keeps one and starts it with
/// <see cref="Component.StartRoutine"/>, which costs no allocation. <see cref="IEnumerator.Reset"/> is called at each
/// start and must put it back at its first step; each <see cref="IEnumerator.MoveNext"/> is one step (false ends it).
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    /// <summary>Started and not yet ended (by its last step, by StopAllCoroutines, or by its behaviour's object
    /// going inactive or being destroyed); a running routine cannot be started again.</summary>
    public bool IsRunning { get; internal set; }

    public abstract bool MoveNext();

    /// <summary>What the step waits for (null: the next frame), as a yielded value would be.</summary>
    public virtual object Current => null;

    public abstract void Reset();
}

/// <summary>A running timed routine. Yield it from another routine to wait for it to finish.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal Behaviour owner;
    internal ReusableRoutine reusable; // started without a handle: the record goes back to the pool when it ends
    internal readonly Stack<IEnumerator> stack = new(2);
    internal int waitKind; // 0 next frame, 1 scaled, 2 real, 3 until, 4 while, 5 routine, 6 end of frame, 7 async op
    internal double wakeAt;
    internal Func<bool> predicate;
    internal Coroutine waitFor;
    internal AsyncOperation waitOp;
    internal bool done;

    public bool IsDone => done;
}

/// <summary>The scheduler of timed routines. Routines resume between Update and animation, on the main thread.</summary>
internal static class Routines
{
    private static readonly List<Coroutine> _active = new(64);
    private static readonly List<Coroutine> _endOfFrame = new(8);
    private static readonly Dictionary<Behaviour, int> _perOwner = new(ReferenceEqualityComparer.Instance);
    // Records for reusable routines, made ahead so the first starts of a level allocate nothing either.
    private const int FreeRecords = 16;
    private static readonly Stack<Coroutine> _free = MakeFree();

    private static Stack<Coroutine> MakeFree()
    {
        var free = new Stack<Coroutine>(FreeRecords);
        for (int i = 0; i < FreeRecords; i++) free.Push(new Coroutine());
        return free;
    }
    private static bool _dirty;

    public static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (!CanStart(owner)) return null;
        var co = new Coroutine { owner = owner };
        Begin(co, routine);
        return co;
    }

    /// <summary>Starts a reusable routine with a pooled record; no handle leaves, so the record can be reused.</summary>
    public static void Start(Behaviour owner, ReusableRoutine routine)
    {
        if (routine == null) throw new ArgumentNullException(nameof(routine));
        if (routine.IsRunning) throw new InvalidOperationException("The routine is running already; wait for it to end or stop it first.");
        if (!CanStart(owner)) return;
        var co = _free.Count > 0 ? _free.Pop() : new Coroutine();
        co.owner = owner;
        co.reusable = routine;
        routine.Reset();
        routine.IsRunning = true;
        Begin(co, routine);
    }

    private static bool CanStart(Behaviour owner)
    {
        if (!owner._destroyed && owner.gameObject.activeInHierarchy) return true;
        Debug.LogWarning("Coroutine couldn't be started because the object '" + owner.name + "' is inactive.", owner);
        return false;
    }

    private static void Begin(Coroutine co, IEnumerator routine)
    {
        var owner = co.owner;
        co.stack.Push(routine);
        _active.Add(co);
        _perOwner[owner] = _perOwner.TryGetValue(owner, out int n) ? n + 1 : 1;
        Advance(co);
    }

    public static void Stop(Coroutine co)
    {
        if (co == null || co.done) return;
        Finish(co);
    }

    public static void StopAll(Behaviour owner)
    {
        if (!_perOwner.TryGetValue(owner, out int n) || n == 0) return;
        for (int i = 0; i < _active.Count; i++)
        {
            var co = _active[i];
            if (!co.done && ReferenceEquals(co.owner, owner)) Finish(co);
        }
    }

    private static void Finish(Coroutine co)
    {
        co.done = true;
        co.stack.Clear();
        if (co.reusable != null) co.reusable.IsRunning = false;
        _dirty = true;
        if (_perOwner.TryGetValue(co.owner, out int n))
        {
            if (n <= 1) _perOwner.Remove(co.owner);
            else _perOwner[co.owner] = n - 1;
        }
    }

    public static void RunDue()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _active[i];
            if (co.done || co.waitKind == 6 || !IsDue(co)) continue;
            Advance(co);
        }
        if (_dirty) Compact();
    }

    public static void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            var co = _endOfFrame[i];
            if (!co.done) Advance(co);
        }
        _endOfFrame.Clear();
        if (_dirty) Compact();
    }

    private static bool IsDue(Coroutine co)
    {
        switch (co.waitKind)
        {
            case 0: return true;
            case 1: return Time.IsDue(co.wakeAt, Time.timeAsDouble);
            case 2: return Time.IsDue(co.wakeAt, Time.realtimeSinceStartupAsDouble);
            case 3: return co.predicate();
            case 4: return !co.predicate();
            case 5: return co.waitFor.done;
            case 7: return co.waitOp.isDone;
            default: return true;
        }
    }

    private static void Advance(Coroutine co)
    {
        try
        {
            while (co.stack.Count > 0)
            {
                var it = co.stack.Peek();
                if (!it.MoveNext())
                {
                    // A step that stopped its own routine (its object switched off) has emptied the stack.
                    if (co.done) return;
                    co.stack.Pop();
                    if (co.stack.Count == 0) break;
                    continue;
                }
                if (co.done) return;
                if (SetWait(co, it.Current)) return;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, co.owner);
        }
        if (!co.done) Finish(co);
    }

    /// <summary>Returns true if the routine must wait; false if it continues at once (a nested routine was pushed).</summary>
    private static bool SetWait(Coroutine co, object y)
    {
        switch (y)
        {
            case null: co.waitKind = 0; return true;
            case WaitForSeconds w: co.waitKind = 1; co.wakeAt = Time.timeAsDouble + w.seconds; return true;
            case WaitForSecondsRealtime r: co.waitKind = 2; co.wakeAt = Time.realtimeSinceStartupAsDouble + r.seconds; return true;
            case WaitUntil u: co.waitKind = 3; co.predicate = u.predicate; return true;
            case WaitWhile ww: co.waitKind = 4; co.predicate = ww.predicate; return true;
            case Coroutine other: co.waitKind = 5; co.waitFor = other; return !other.done || Continue(co);
            case WaitForEndOfFrame: co.waitKind = 6; _endOfFrame.Add(co); return true;
            case AsyncOperation op: co.waitKind = 7; co.waitOp = op; return true;
            case IEnumerator nested: co.stack.Push(nested); return false;
            default: co.waitKind = 0; return true;
        }
    }

    private static bool Continue(Coroutine co)
    {
        co.waitKind = 0;
        return false;
    }

    private static void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var co = _active[r];
            if (!co.done)
            {
                _active[w++] = co;
                continue;
            }
            // A record waiting for the end of the frame is still listed there; it is dropped rather than reused.
            if (co.reusable != null && co.waitKind != 6) Recycle(co);
        }
        _active.RemoveRange(w, _active.Count - w);
        _dirty = false;
    }

    private static void Recycle(Coroutine co)
    {
        co.owner = null;
        co.reusable = null;
        co.waitKind = 0;
        co.wakeAt = 0;
        co.predicate = null;
        co.waitFor = null;
        co.waitOp = null;
        co.done = false;
        _free.Push(co);
    }

    public static int ActiveCount => _active.Count;

    public static void Reset()
    {
        foreach (var co in _active)
            if (co.reusable != null) co.reusable.IsRunning = false;
        _active.Clear();
        // The records of routines cut off here are let go with them; the pool starts again as made.
        _free.Clear();
        for (int i = 0; i < FreeRecords; i++) _free.Push(new Coroutine());
        _endOfFrame.Clear();
        _perOwner.Clear();
        _dirty = false;
    }
}
