namespace Platform;

/// <summary>Advances running tweens each frame.</summary>
internal sealed class TweenSystem : EngineSystem
{
    public static readonly TweenSystem Instance = new();

    // Started tweens in start order, and tweens not yet started (new, or waiting out a delay) in creation order.
    private readonly List<Tween> _running = new(64);
    private readonly List<Tween> _waiting = new(64);

    private readonly Stack<Tween> _free = new(16);

    internal void Add(Tween t) => _waiting.Add(t);

    /// <summary>Makes free tween objects until <paramref name="count"/> recyclable tweens can run at once.</summary>
    internal void Reserve(int count)
    {
        int running = 0;
        foreach (var t in _running) if (t._active && t._recyclable) running++;
        foreach (var t in _waiting) if (t._active && t._recyclable && !t._started) running++;
        _free.EnsureCapacity(count);
        for (int n = _free.Count + running; n < count; n++) _free.Push(new Tween { _pooled = true });
    }

    /// <summary>A recycled tween object, cleared, or null when none is free.</summary>
    internal Tween Rent()
    {
        if (_free.Count == 0) return null;
        var t = _free.Pop();
        t.ClearForReuse();
        return t;
    }

    protected override void Animate()
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            if (t._active) t.Step(t.FrameTime());
        }

        // Tweens made this frame start without advancing; those made after the last pass get the whole frame.
        // A tween that starts here joins the end of the start order.
        long frame = Engine.FrameIndex;
        for (int i = 0; i < _waiting.Count; i++)
        {
            var t = _waiting[i];
            if (!t._active) continue;
            float dt = t._createdFrame == frame ? 0f : t.FrameTime();
            if (t.StepDelay(dt)) _running.Add(t);
        }

        Compact(_running, false);
        Compact(_waiting, true);
    }

    private void Compact(List<Tween> list, bool dropStarted)
    {
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var t = list[r];
            if (!t._active)
            {
                // An ended tween can sit in both lists for one pass; it goes back to the pool once.
                if (t._recyclable && !t._pooled)
                {
                    t._pooled = true;
                    _free.Push(t);
                }
                continue;
            }
            if (dropStarted && t._started) continue;
            list[w++] = t;
        }
        if (w < list.Count) list.RemoveRange(w, list.Count - w);
    }

    internal int Kill(EngineObject target, bool complete)
    {
        if (target is null) return 0;
        int killed = 0;
        // Completions may start new tweens on the same target; those survive this call.
        int running = _running.Count, waiting = _waiting.Count;
        for (int i = 0; i < running; i++)
            if (KillOne(_running[i], target, complete)) killed++;
        for (int i = 0; i < waiting; i++)
            if (KillOne(_waiting[i], target, complete)) killed++;
        return killed;
    }

    private static bool KillOne(Tween t, EngineObject target, bool complete)
    {
        if (!t._active || !ReferenceEquals(t._target, target)) return false;
        t.Kill(complete);
        return true;
    }

    internal bool IsTweening(EngineObject target)
    {
        foreach (var t in _running) if (t._active && ReferenceEquals(t._target, target)) return true;
        foreach (var t in _waiting) if (t._active && !t._started && ReferenceEquals(t._target, target)) return true;
        return false;
    }

    internal int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _running) if (t._active) n++;
            foreach (var t in _waiting) if (t._active && !t._started) n++;
            return n;
        }
    }

    internal override void Reset()
    {
        foreach (var t in _running) t._active = false;
        foreach (var t in _waiting) t._active = false;
        _running.Clear();
        _waiting.Clear();
        _free.Clear();
    }
}
