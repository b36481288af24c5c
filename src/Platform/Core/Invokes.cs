/*
 * Keeps a list of scheduled calls and runs those whose time has come. Schedule resolves the method
 * name to a cached delegate and appends an entry, and RunDue fires the due ones. Cancel only flags
 * entries; Compact removes them after RunDue's loop and returns them to a free stack for reuse.
 * That split lets a running callback schedule or cancel calls without shifting the list under the
 * loop.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Delayed calls by method name. They count scaled time, run even while their object is inactive, and die with
/// their behaviour.
/// </summary>
internal static class Invokes
{
    private sealed class Entry
    {
        public Behaviour target;
        public string method;
        public Action<Behaviour> action;
        public double due;
        public float rate;
        public bool cancelled;
    }

    private static readonly List<Entry> _entries = new(32);
    private static readonly Stack<Entry> _free = new(32);
    [KeepAcrossReset("per-type reflection cache; types do not change")]
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo> _methods = new();
    [KeepAcrossReset("per-method delegate cache; methods do not change")]
    private static readonly ConcurrentDictionary<MethodInfo, Action<Behaviour>> _calls = new();
    /// <summary>
    /// True when the list may hold cancelled entries that Compact has yet to remove.
    /// </summary>
    private static bool _dirty;

    public static void Schedule(Behaviour target, string method, float delay, float rate)
    {
        // A failed lookup is cached as null too, so a wrong name costs one search per type but is
        // logged on each attempt.
        var mi = _methods.GetOrAdd((target.GetType(), method), static k => Lookup(k.Item1, k.Item2));
        if (mi == null)
        {
            Debug.LogError("Trying to Invoke method: " + target.GetType().Name + "." + method + " couldn't be called.", target);
            return;
        }
        // Entries are recycled and every behaviour of a type shares one delegate per method, so a pooled object
        // scheduling a call, even for its first time, allocates nothing once its type has been called once.
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.target = target;
        e.method = method;
        e.action = _calls.GetOrAdd(mi, static m => OpenCall(m));
        // A negative delay counts as zero.
        e.due = Time.timeAsDouble + Math.Max(0f, delay);
        e.rate = rate;
        e.cancelled = false;
        _entries.Add(e);
    }

    private static Action<Behaviour> OpenCall(MethodInfo mi) =>
        (Action<Behaviour>)typeof(Invokes).GetMethod(nameof(OpenCallOf), BindingFlags.Static | BindingFlags.NonPublic)!
            .MakeGenericMethod(mi.DeclaringType!).Invoke(null, [mi])!;

    /// <summary>
    /// The delegate is created without a target, so the instance becomes its first argument and one
    /// delegate serves all instances. The wrapper is needed because an Action&lt;T&gt; cannot stand
    /// in for an Action&lt;Behaviour&gt;; the cast bridges the two.
    /// </summary>
    private static Action<Behaviour> OpenCallOf<T>(MethodInfo mi) where T : Behaviour
    {
        var call = mi.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }

    private static MethodInfo Lookup(Type t, string name)
    {
        // Climbs one type at a time because reflection on a derived type does not return private
        // methods of its bases. The nearest parameterless void method wins, and subclasses that
        // inherit it share its delegate.
        for (var c = t; c != null; c = c.BaseType)
        {
            var mi = c.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (mi != null && mi.ReturnType == typeof(void)) return mi;
        }
        return null;
    }

    /// <summary>
    /// A null method cancels all of the target's calls.
    /// </summary>
    public static void Cancel(Behaviour target, string method)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.cancelled || !ReferenceEquals(e.target, target)) continue;
            if (method != null && e.method != method) continue;
            e.cancelled = true;
            _dirty = true;
        }
    }

    public static bool IsInvoking(Behaviour target, string method)
    {
        foreach (var e in _entries)
            if (!e.cancelled && ReferenceEquals(e.target, target) && (method == null || e.method == method)) return true;
        return false;
    }

    public static void RunDue()
    {
        // The count is fixed up front, so a call scheduled by a callback waits for the next RunDue
        // even with zero delay.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (e.cancelled || !Time.IsDue(e.due, Time.timeAsDouble)) continue;
            if (e.target._destroyed) { e.cancelled = true; _dirty = true; continue; }
            // The next time builds on the old due time, not on now, so repeats do not drift: due
            // 1.0 with rate 0.5, run at 1.7, becomes 1.5. Updating before the call lets the method
            // cancel its own repeat, and a one-shot no longer counts as invoking while it runs.
            if (e.rate > 0f) e.due += e.rate;
            else { e.cancelled = true; _dirty = true; }
            // An exception is logged so that the remaining entries still run; a repeating entry
            // that throws stays scheduled.
            try { e.action(e.target); }
            catch (Exception ex) { Debug.LogException(ex, e.target); }
        }
        if (_dirty) Compact();
    }

    private static void Compact()
    {
        // Slides live entries down in their original order: [A, cancelled, B] becomes [A, B] with
        // w = 2, and the tail is cut. Clearing target and action keeps the free stack from holding
        // on to dead objects.
        int w = 0;
        for (int r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (e.cancelled)
            {
                e.target = null;
                e.action = null;
                _free.Push(e);
                continue;
            }
            _entries[w++] = e;
        }
        _entries.RemoveRange(w, _entries.Count - w);
        _dirty = false;
    }

    public static void Reset()
    {
        _entries.Clear();
        _free.Clear();
        _dirty = false;
    }
}
