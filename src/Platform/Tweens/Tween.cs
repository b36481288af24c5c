using System.Numerics;

namespace Platform;

/// <summary>
/// A running change of one value over a duration. Made by <see cref="Tweens"/> or the transform shortcuts
/// (<see cref="TweenExtensions"/>); configure it in the same frame it is made (before the engine's animation phase
/// starts it). It reads its start value when it starts (after its delay), writes every frame after Update, and
/// writes its end value in the frame it completes, then calls <see cref="OnComplete"/>. A tween whose target has
/// been destroyed ends quietly, without its completion call.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Float, Vector3, Color }

    internal enum Property { Custom, LocalScale, LocalPosition, LocalPositionY, Position, Counter, FillAmount }

    internal Kind _kind;
    internal Property _property;
    internal EngineObject _target;
    internal bool _hasTarget;
    internal Transform _transform;
    internal Image _fillImage;

    internal Func<float> _getFloat;
    internal Action<float> _setFloat;
    internal Func<Vector3> _getVector;
    internal Action<Vector3> _setVector;
    internal Func<Color> _getColor;
    internal Action<Color> _setColor;

    // A counter on a text: whole numbers from one to the other, the last one exact.
    internal Text _counterText;
    internal int _countFrom, _countTo;

    internal Vector4 _start, _end, _change;
    internal float _duration;
    internal float _delay, _delayElapsed, _elapsed;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease = Tweens.DefaultEase;
    internal bool _ignoreTimeScale;
    internal Action _onComplete, _onUpdate;

    internal bool _active = true, _started, _paused;
    internal long _createdFrame;
    internal bool _recyclable, _pooled;

    internal Tween() { }

    /// <summary>
    /// Lets the engine reuse this tween object once it has ended or been killed, so effects started again and
    /// again (a creature's death, a pooled object's pop) allocate nothing. Keep no reference to it afterwards.
    /// </summary>
    public Tween SetRecyclable()
    {
        _recyclable = true;
        return this;
    }

    internal void ClearForReuse()
    {
        _kind = default;
        _property = default;
        _target = null;
        _hasTarget = false;
        _transform = null;
        _fillImage = null;
        _getFloat = null;
        _setFloat = null;
        _getVector = null;
        _setVector = null;
        _getColor = null;
        _setColor = null;
        _counterText = null;
        _countFrom = _countTo = 0;
        _start = _end = _change = default;
        _duration = _delay = _delayElapsed = _elapsed = 0f;
        _loops = 1;
        _loopType = default;
        _ease = Tweens.DefaultEase;
        _ignoreTimeScale = false;
        _onComplete = _onUpdate = null;
        _active = true;
        _started = _paused = false;
        _createdFrame = 0;
        _recyclable = _pooled = false;
    }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;

    /// <summary>The object the tween belongs to (killed with <see cref="Tweens.Kill"/>; its death ends the tween).</summary>
    public EngineObject Target => _target;

    public Tween SetEase(Ease ease)
    {
        _ease = ease;
        return this;
    }

    /// <summary>Seconds to wait before starting (the start value is read when the wait is over).</summary>
    public Tween SetDelay(float seconds)
    {
        _delay = MathF.Max(0f, seconds);
        return this;
    }

    /// <summary>True: count real frame time, so the tween runs on while the game's time scale is 0.</summary>
    public Tween SetUpdate(bool ignoreTimeScale)
    {
        _ignoreTimeScale = ignoreTimeScale;
        return this;
    }

    /// <summary>Plays <paramref name="loops"/> times in all (-1: for ever, never completing).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        _loops = loops < 0 ? -1 : Math.Max(1, loops);
        _loopType = type;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>Called after every write.</summary>
    public Tween OnUpdate(Action action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Stops the tween. With <paramref name="complete"/> it first jumps to its final value and calls
    /// <see cref="OnComplete"/> (for a tween that loops for ever: the end of the current loop).</summary>
    public void Kill(bool complete = false)
    {
        if (!_active) return;
        _active = false;
        if (!complete || !TargetAlive()) return;
        try
        {
            if (!_started) ReadStart();
            _started = true;
            WriteFinal();
        }
        catch (Exception e)
        {
            Debug.LogException(e, _target);
            return;
        }
        Invoke(_onUpdate);
        Invoke(_onComplete);
    }

    /// <summary>Holds the tween where it is; <see cref="Play"/> continues it.</summary>
    public void Pause() => _paused = true;

    public void Play() => _paused = false;

    /// <summary>Not yet completed or killed.</summary>
    public bool IsActive() => _active;

    /// <summary>Active and not paused (also while waiting out its delay).</summary>
    public bool IsPlaying() => _active && !_paused;

    // ---- the step, called by the tween system ----

    internal float FrameTime() => _ignoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;

    internal bool TargetAlive() => !_hasTarget || _target;

    /// <summary>Counts down the delay; true once the tween has started (and written its first value).</summary>
    internal bool StepDelay(float dt)
    {
        if (!TargetAlive()) { _active = false; return false; }
        if (_paused) return false;
        _delayElapsed += dt;
        if (_delayElapsed < _delay) return false;
        try { ReadStart(); }
        catch (Exception e) { Fail(e); return false; }
        _started = true;
        Step(_delayElapsed - _delay);
        return true;
    }

    /// <summary>Advances a started tween.</summary>
    internal void Step(float dt)
    {
        if (!TargetAlive()) { _active = false; return; }
        if (_paused) return;
        _elapsed += dt;
        bool done = _loops > 0 && (_duration <= 0f || _elapsed >= _duration * _loops);
        try
        {
            if (done) WriteFinal();
            else if (_duration > 0f) WriteCurrent();
            else return;
        }
        catch (Exception e) { Fail(e); return; }
        if (done) _active = false;
        Invoke(_onUpdate);
        if (done) Invoke(_onComplete);
    }

    /// <summary>A getter or setter that throws ends the tween (logged), as a dead target would.</summary>
    private void Fail(Exception e)
    {
        _active = false;
        Debug.LogException(e, _target);
    }

    private void WriteCurrent()
    {
        double loops = Math.Floor(_elapsed / (double)_duration);
        int loop = (int)Math.Min(loops, int.MaxValue);
        float frac = (float)(_elapsed - loops * _duration) / _duration;
        Write(At(loop, frac));
    }

    private void WriteFinal()
    {
        if (_loops < 0)
        {
            // Killed with completion while looping for ever: the end of the loop under way.
            int loop = (int)Math.Min(Math.Floor(_elapsed / (double)MathF.Max(_duration, 1e-6f)), int.MaxValue);
            Write(At(loop, 1f));
            return;
        }
        if (_property == Property.Counter && _loopType != LoopType.Incremental)
        {
            // Floats lose whole numbers past 2^24; the end of a count is the very number asked for.
            _counterText.SetNumber(_loopType == LoopType.Yoyo && (_loops & 1) == 0 ? _countFrom : _countTo);
            return;
        }
        Write(At(_loops - 1, 1f));
    }

    private Vector4 At(int loop, float frac)
    {
        switch (_loopType)
        {
            case LoopType.Yoyo:
                if ((loop & 1) == 1) frac = 1f - frac;
                return _start + _change * EaseFunctions.Evaluate(_ease, frac);
            case LoopType.Incremental:
                return _start + _change * (loop + EaseFunctions.Evaluate(_ease, frac));
            default:
                return _start + _change * EaseFunctions.Evaluate(_ease, frac);
        }
    }

    private void ReadStart()
    {
        _start = Read();
        _change = _end - _start;
    }

    private Vector4 Read()
    {
        switch (_property)
        {
            case Property.LocalScale: return new Vector4(_transform.localScale, 0f);
            case Property.LocalPosition: return new Vector4(_transform.localPosition, 0f);
            case Property.Position: return new Vector4(_transform.position, 0f);
            case Property.LocalPositionY: return new Vector4(_transform.localPosition.Y, 0f, 0f, 0f);
            case Property.Counter: return new Vector4(_countFrom, 0f, 0f, 0f);
            case Property.FillAmount: return new Vector4(_fillImage.fillAmount, 0f, 0f, 0f);
        }
        switch (_kind)
        {
            case Kind.Float: return new Vector4(_getFloat(), 0f, 0f, 0f);
            case Kind.Vector3: return new Vector4(_getVector(), 0f);
            default:
                var c = _getColor();
                return new Vector4(c.r, c.g, c.b, c.a);
        }
    }

    private void Write(Vector4 v)
    {
        switch (_property)
        {
            case Property.LocalScale: _transform.localScale = new Vector3(v.X, v.Y, v.Z); return;
            case Property.LocalPosition: _transform.localPosition = new Vector3(v.X, v.Y, v.Z); return;
            case Property.Position: _transform.position = new Vector3(v.X, v.Y, v.Z); return;
            case Property.LocalPositionY:
                var p = _transform.localPosition;
                p.Y = v.X;
                _transform.localPosition = p;
                return;
            case Property.Counter:
                _counterText.SetNumber((int)Math.Clamp(Math.Round((double)v.X), int.MinValue, int.MaxValue));
                return;
            case Property.FillAmount: _fillImage.fillAmount = v.X; return;
        }
        switch (_kind)
        {
            case Kind.Float: _setFloat(v.X); return;
            case Kind.Vector3: _setVector(new Vector3(v.X, v.Y, v.Z)); return;
            default: _setColor(new Color(v.X, v.Y, v.Z, v.W)); return;
        }
    }

    private void Invoke(Action a)
    {
        if (a == null) return;
        try { a(); }
        catch (Exception e) { Debug.LogException(e, _target); }
    }
}
