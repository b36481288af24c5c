namespace Platform;

/// <summary>Advances animators each frame and fires their animation events.</summary>
internal sealed class AnimationSystem : EngineSystem
{
    public static readonly AnimationSystem Instance = new();

    // Enabled animators in the order they were enabled; disabled ones leave a hole until the next pass.
    private readonly List<Animator> _animators = new(64);
    private bool _holes;

    internal void Register(Animator a)
    {
        if (a._systemSlot >= 0) return;
        a._systemSlot = _animators.Count;
        _animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        int i = a._systemSlot;
        if (i < 0) return;
        _animators[i] = null;
        a._systemSlot = -1;
        _holes = true;
    }

    protected override void Animate()
    {
        // Animators enabled by an event during this pass are stepped in it too.
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            try { a.Tick(); }
            catch (Exception e) { Debug.LogException(e, a); }
        }
        if (_holes) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null) continue;
            a._systemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
        _holes = false;
    }

    internal override void Reset()
    {
        foreach (var a in _animators)
            if (a is not null) a._systemSlot = -1;
        _animators.Clear();
        _holes = false;
    }
}
