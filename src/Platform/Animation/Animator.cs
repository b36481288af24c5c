using System.Numerics;

namespace Platform;

public enum AnimatorUpdateMode
{
    /// <summary>Advances with scaled frame time.</summary>
    Normal = 0,

    /// <summary>Advances with real frame time, also while the game's time scale is 0.</summary>
    UnscaledTime = 2,
}

/// <summary>A snapshot of the state an animator plays (or fades to) on a layer.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState _state;

    /// <summary>Loops played so far plus the fraction of the current one (a clip that does not loop goes past 1 and
    /// holds its last pose).</summary>
    public readonly float normalizedTime;

    /// <summary>Seconds of one pass of the state's clip (1 for a state without a clip).</summary>
    public readonly float length;

    /// <summary>Playback speed of the state (state speed × animator speed).</summary>
    public readonly float speed;

    public readonly bool loop;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        _state = state;
        this.normalizedTime = normalizedTime;
        length = state?.TimingLength ?? 0f;
        this.speed = speed;
        loop = state?.Loops ?? false;
    }

    /// <summary>Is this the state of that name (also accepts "Base Layer.Name").</summary>
    public bool IsName(string name)
    {
        if (_state == null || name == null) return false;
        if (name == _state.name) return true;
        const string prefix = "Base Layer.";
        return name.Length == prefix.Length + _state.name.Length && name.StartsWith(prefix, StringComparison.Ordinal) &&
               name.EndsWith(_state.name, StringComparison.Ordinal);
    }

    /// <summary>The state's name, or null when nothing plays.</summary>
    public string stateName => _state?.name;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameters, runs the state graph (one layer,
/// layer 0), poses the parts named by the clips and fires the clips' events. Advanced by the engine after Update
/// and before LateUpdate with the frame time (scaled, or real with <see cref="AnimatorUpdateMode.UnscaledTime"/>).
/// The animator finds the parts its clips name (by path below its object) when it binds: when first enabled, when
/// given a controller, and on <see cref="Rebind"/>; build the model before that. Parts that some clip of the
/// controller animates get their rest pose (as found when the animator bound to them) wherever the playing clip
/// leaves them alone; cross-fades blend positions and scales linearly and rotations
/// spherically. Unless <see cref="keepAnimatorStateOnDisable"/> is set, enabling the animator again after it was
/// disabled (or its object deactivated) rebinds it: back to the rest pose, the default state and default parameters.
/// </summary>
public class Animator : Behaviour
{
    private struct Part
    {
        public Transform transform;
        public Vector3 restPosition, restEuler, restScale;
        public Quaternion restRotation;
    }

    private sealed class Pose
    {
        public Vector3[] position, euler, scale;
        public bool[] rotated;

        public Pose(int n)
        {
            position = new Vector3[n];
            euler = new Vector3[n];
            scale = new Vector3[n];
            rotated = new bool[n];
        }
    }

    /// <summary>At most this many loops of a clip raise their events in one step (a frame of many seconds on a very
    /// short clip must not stall the game).</summary>
    private const int MaxLoopsPerStep = 64;

    private AnimatorController _controller;

    /// <summary>Multiplies the frame time of this animator (0 pauses it).</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>Keep state, parameters and pose when disabled and enabled again.</summary>
    public bool keepAnimatorStateOnDisable;

    // parameters, by the controller's parameter index; bools and triggers are 0 or 1
    private float[] _values;
    private int _valuesVersion = -1;

    // playback
    private AnimatorState _current, _next;
    private double _currentTime, _nextTime;
    private bool _inTransition;
    private float _fadeElapsed, _fadeDuration;
    private int _serial;
    private bool _everEnabled;

    // binding
    private bool _bound;
    private int _boundVersion;
    private Part[] _parts = Array.Empty<Part>();
    private readonly Dictionary<AnimationClip, int[]> _trackParts = new();
    private Pose _a, _b;

    private HashSet<string> _warnedParameters, _warnedEvents;

    /// <summary>The state graph. Assigning another one rebinds the animator.</summary>
    public AnimatorController controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(value, _controller)) return;
            RestoreRestPose();
            _controller = value;
            _bound = false;
            _values = null;
            _current = _next = null;
            _inTransition = false;
            _serial++;
            if (_isEnabledInEngine) Bind();
        }
    }

    /// <summary>The conventional name of <see cref="controller"/>.</summary>
    public AnimatorController runtimeAnimatorController { get => controller; set => controller = value; }

    // ---- engine hooks ----

    internal override void OnEngineEnable()
    {
        AnimationSystem.Instance.Register(this);
        if (_everEnabled && !keepAnimatorStateOnDisable) Restart();
        else if (!_bound) Bind();
        _everEnabled = true;
    }

    internal override void OnEngineDisable() => AnimationSystem.Instance.Unregister(this);

    internal override void OnEngineDestroy() => AnimationSystem.Instance.Unregister(this);

    internal int _systemSlot = -1;
    private long _tickedFrame = -1;

    /// <summary>One frame of the engine's animation phase (once per frame, even if re-enabled during the pass).</summary>
    internal void Tick()
    {
        if (_tickedFrame == Engine.FrameIndex) return;
        _tickedFrame = Engine.FrameIndex;
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime);
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorControllerParameterType.Bool, value ? 1f : 0f);
    public void SetFloat(string name, float value) => Set(name, AnimatorControllerParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(name, AnimatorControllerParameterType.Int, value);

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or until reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => Set(name, AnimatorControllerParameterType.Trigger, 0f);

    public bool GetBool(string name) => Get(name, AnimatorControllerParameterType.Bool) != 0f;
    public float GetFloat(string name) => Get(name, AnimatorControllerParameterType.Float);
    public int GetInteger(string name) => (int)Get(name, AnimatorControllerParameterType.Int);

    /// <summary>Is the trigger set (not yet used by a transition).</summary>
    public bool GetTrigger(string name) => Get(name, AnimatorControllerParameterType.Trigger) != 0f;

    private void Set(string name, AnimatorControllerParameterType type, float value)
    {
        int i = ParameterIndex(name, type);
        if (i >= 0) _values[i] = value;
    }

    private float Get(string name, AnimatorControllerParameterType type)
    {
        int i = ParameterIndex(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    private int ParameterIndex(string name, AnimatorControllerParameterType type)
    {
        if (!EnsureParameters())
        {
            WarnParameter(name, "Animator on '" + this.name + "' has no controller; parameter '" + name + "' ignored.");
            return -1;
        }
        int i = _controller.FindParameter(name);
        if (i < 0)
        {
            WarnParameter(name, "Parameter '" + name + "' does not exist (animator on '" + this.name + "').");
            return -1;
        }
        var actual = _controller._parameters[i].type;
        if (actual != type)
        {
            WarnParameter(name, "Parameter '" + name + "' is a " + actual + ", not a " + type + " (animator on '" + this.name + "').");
            return -1;
        }
        return i;
    }

    private void WarnParameter(string name, string message)
    {
        _warnedParameters ??= new HashSet<string>();
        if (_warnedParameters.Add(name ?? "")) Debug.LogWarning(message, this);
    }

    private bool EnsureParameters()
    {
        if (_controller == null) return false;
        if (_values != null && _valuesVersion == _controller._version) return true;
        var ps = _controller._parameters;
        var fresh = new float[ps.Count];
        for (int i = 0; i < fresh.Length; i++)
            fresh[i] = _values != null && i < _values.Length ? _values[i] : ps[i].DefaultValue;
        _values = fresh;
        _valuesVersion = _controller._version;
        return true;
    }

    private void ResetParameters()
    {
        if (!EnsureParameters()) return;
        var ps = _controller._parameters;
        for (int i = 0; i < _values.Length; i++) _values[i] = ps[i].DefaultValue;
    }

    // ---- playing states ----

    /// <summary>
    /// Plays the named state at once (no cross-fade), from <paramref name="normalizedTime"/> (0 restarts it, also if
    /// it is playing already; negative infinity keeps a state that is already playing where it is). Layer -1 or 0.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer) || !EnsureState()) return;
        var state = _controller.FindState(stateName);
        if (state == null)
        {
            Debug.LogWarning("Animator.Play: state '" + stateName + "' could not be found (animator on '" + name + "').", this);
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(state, _current) && !_inTransition) return;
            normalizedTime = 0f;
        }
        _inTransition = false;
        _next = null;
        _current = state;
        _currentTime = (double)normalizedTime * state.TimingLength;
        _serial++;
    }

    /// <summary>
    /// Back to the start: the rest pose is written back, the parts are found again by their paths (and their rest
    /// pose taken anew), parameters return to their defaults and the default state plays from its start.
    /// </summary>
    public void Rebind()
    {
        RestoreRestPose();
        _bound = false;
        ResetParameters();
        _current = _next = null;
        _inTransition = false;
        _serial++;
        Bind();
    }

    /// <summary>
    /// What enabling again does to a pooled character: rest pose, default parameters, default state from its start.
    /// The parts found before are kept (finding them again allocates), unless the controller changed meanwhile.
    /// </summary>
    private void Restart()
    {
        if (!_bound || _controller == null || _boundVersion != _controller._version)
        {
            Rebind();
            return;
        }
        RestoreRestPose();
        ResetParameters();
        _current = _next = null;
        _inTransition = false;
        _serial++;
    }

    /// <summary>Advances this animator by <paramref name="deltaTime"/> seconds now (0 applies the state graph and the
    /// pose without moving time, and raises no events).</summary>
    public void Update(float deltaTime) => Advance(deltaTime);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex) || !EnsureState()) return default;
        return Info(_current, _currentTime);
    }

    /// <summary>The state being faded to, or an empty snapshot outside a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex) || !_inTransition) return default;
        return Info(_next, _nextTime);
    }

    public bool IsInTransition(int layerIndex) => layerIndex == 0 && _inTransition;

    public int layerCount => 1;

    private AnimatorStateInfo Info(AnimatorState s, double time) =>
        new(s, (float)(time / s.TimingLength), s.speed * speed);

    private bool CheckLayer(int layer)
    {
        if (layer == -1 || layer == 0) return true;
        WarnParameter("#layer" + layer, "Animator on '" + name + "' has one layer; layer " + layer + " ignored.");
        return false;
    }

    private bool EnsureState()
    {
        if (!EnsureParameters() || _controller._states.Count == 0) return false;
        if (_current == null)
        {
            _current = _controller.defaultState ?? _controller._states[0];
            _currentTime = 0;
            _inTransition = false;
        }
        return true;
    }

    // ---- the step ----

    private void Advance(float dt)
    {
        if (!EnsureState()) return;
        if (!_bound) Bind();
        else if (_boundVersion != _controller._version)
        {
            RestoreRestPose();
            Bind();
        }
        float step = dt * speed;
        if (float.IsNaN(step)) step = 0f;
        int serial = _serial;

        if (_inTransition)
        {
            var from = _current;
            var to = _next;
            double f0 = _currentTime, t0 = _nextTime;
            _currentTime += step * from.speed;
            _nextTime += step * to.speed;
            _fadeElapsed += MathF.Abs(step);
            bool undisturbed = FireEvents(from, f0, _currentTime, serial) && FireEvents(to, t0, _nextTime, serial);
            if (undisturbed && _inTransition && _fadeElapsed >= _fadeDuration)
            {
                _current = _next;
                _currentTime = _nextTime;
                _next = null;
                _inTransition = false;
            }
        }
        else
        {
            var state = _current;
            double t0 = _currentTime;
            _currentTime += step * state.speed;
            if (FireEvents(state, t0, _currentTime, serial)) TakeTransition(t0);
        }

        if (!_destroyed) ApplyPose();
    }

    private void TakeTransition(double previousTime)
    {
        var any = _controller._anyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (ReferenceEquals(t.destinationState, _current) && !t.canTransitionToSelf) continue;
            if (Ready(t, previousTime)) { Begin(t); return; }
        }
        var own = _current._transitions;
        for (int i = 0; i < own.Count; i++)
            if (Ready(own[i], previousTime)) { Begin(own[i]); return; }
    }

    private bool Ready(AnimatorStateTransition t, double previousTime)
    {
        if (t.destinationState == null || (!t.hasExitTime && t._conditions.Count == 0)) return false;
        if (t.hasExitTime && !ExitReached(t.exitTime, previousTime)) return false;
        var conds = t._conditions;
        for (int i = 0; i < conds.Count; i++)
            if (!Holds(conds[i])) return false;
        return true;
    }

    private bool ExitReached(float exitTime, double previousTime)
    {
        double len = _current.TimingLength;
        double n1 = _currentTime / len;
        if (exitTime >= 1f || !_current.Loops) return n1 >= exitTime;
        // Below 1 on a looping state: the exit comes around once per loop, when the play head passes it.
        double n0 = previousTime / len;
        return Math.Floor(n1 - exitTime) > Math.Floor(n0 - exitTime);
    }

    private bool Holds(in AnimatorCondition c)
    {
        int i = _controller.FindParameter(c.parameter);
        if (i < 0) return false;
        float v = _values[i];
        return c.mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.threshold,
            AnimatorConditionMode.Less => v < c.threshold,
            AnimatorConditionMode.Equals => v == c.threshold,
            AnimatorConditionMode.NotEqual => v != c.threshold,
            _ => false,
        };
    }

    private void Begin(AnimatorStateTransition t)
    {
        var conds = t._conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            int p = _controller.FindParameter(conds[i].parameter);
            if (p >= 0 && _controller._parameters[p].type == AnimatorControllerParameterType.Trigger) _values[p] = 0f;
        }
        var dest = t.destinationState;
        double start = (double)t.offset * dest.TimingLength;
        if (t.duration <= 0f)
        {
            _current = dest;
            _currentTime = start;
            _inTransition = false;
            return;
        }
        _next = dest;
        _nextTime = start;
        _fadeElapsed = 0f;
        _fadeDuration = t.duration;
        _inTransition = true;
    }

    // ---- events ----

    /// <summary>Raises the events of the state's clip whose times the play head passed in [from, to). False if a
    /// receiver changed what the animator plays (or disabled it), which ends this step's events.</summary>
    private bool FireEvents(AnimatorState state, double from, double to, int serial)
    {
        var clip = state.motion;
        if (clip == null || clip._events.Count == 0 || !(to > from)) return serial == _serial;
        var events = clip._events;
        double len = clip.length;
        if (clip.loop && len > 0)
        {
            long k0 = Math.Max(0L, (long)Math.Floor(from / len) - 1);
            long k1 = (long)Math.Floor(to / len);
            if (k1 - k0 > MaxLoopsPerStep) k0 = k1 - MaxLoopsPerStep;
            for (long k = k0; k <= k1; k++)
                for (int i = 0; i < events.Count; i++)
                {
                    var e = events[i];
                    if (e.time > len) continue;
                    double at = k * len + e.time;
                    if (at >= from && at < to && !Fire(e, clip, serial)) return false;
                }
        }
        else
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.time >= from && e.time < to && e.time <= Math.Max(len, 0.0) && !Fire(e, clip, serial)) return false;
            }
        }
        return serial == _serial;
    }

    private bool Fire(AnimationEvent e, AnimationClip clip, int serial)
    {
        var go = gameObject;
        var comps = go.Components;
        bool received = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed) continue;
            var inv = AnimationEventInvoker.For(c.GetType(), e.functionName);
            if (inv == null) continue;
            received = true;
            try { inv.Invoke(c, e); }
            catch (Exception ex) { Debug.LogException(ex, c); }
            if (serial != _serial || !_isEnabledInEngine || _destroyed) return false;
        }
        if (!received)
        {
            _warnedEvents ??= new HashSet<string>();
            if (_warnedEvents.Add(e.functionName))
                Debug.LogWarning("'" + go.name + "' AnimationEvent '" + e.functionName + "' on clip '" + clip.name +
                                 "' has no receiver.", this);
        }
        return true;
    }

    // ---- binding and posing ----

    private void Bind()
    {
        _bound = true;
        _trackParts.Clear();
        if (_controller == null || transform == null)
        {
            _parts = Array.Empty<Part>();
            _a = _b = null;
            return;
        }
        _boundVersion = _controller._version;
        var paths = new List<string>();
        var found = new List<Part>();
        foreach (var state in _controller._states)
        {
            var clip = state.motion;
            if (clip == null || _trackParts.ContainsKey(clip)) continue;
            var map = new int[clip._tracks.Count];
            for (int j = 0; j < map.Length; j++)
            {
                string path = clip._tracks[j].path;
                int p = paths.IndexOf(path);
                if (p < 0)
                {
                    var t = path.Length == 0 ? transform : transform.Find(path);
                    p = paths.Count;
                    paths.Add(path);
                    found.Add(t == null ? default : new Part
                    {
                        transform = t,
                        restPosition = t.localPosition,
                        restRotation = t.localRotation,
                        restEuler = t.localEulerAngles,
                        restScale = t.localScale,
                    });
                }
                map[j] = found[p].transform == null ? -1 : p;
            }
            _trackParts[clip] = map;
        }
        _parts = found.ToArray();
        _a = new Pose(_parts.Length);
        _b = new Pose(_parts.Length);
        // The parameter values too, or a pooled character whose first life set none makes them on its next enable.
        EnsureParameters();
    }

    private void RestoreRestPose()
    {
        if (!_bound) return;
        for (int i = 0; i < _parts.Length; i++)
        {
            var p = _parts[i];
            var t = p.transform;
            if (t is null || t._destroyed) continue;
            t.localPosition = p.restPosition;
            t.localRotation = p.restRotation;
            t.localScale = p.restScale;
        }
    }

    private void ApplyPose()
    {
        int n = _parts.Length;
        if (n == 0 || _current == null) return;
        Sample(_current, _currentTime, _a);
        float w = 0f;
        if (_inTransition)
        {
            Sample(_next, _nextTime, _b);
            w = _fadeDuration > 0f ? Mathf.Clamp01(_fadeElapsed / _fadeDuration) : 1f;
        }
        for (int i = 0; i < n; i++)
        {
            ref readonly var part = ref _parts[i];
            var t = part.transform;
            if (t is null || t._destroyed) continue;
            var qa = _a.rotated[i] ? QuaternionEx.Euler(_a.euler[i]) : part.restRotation;
            if (_inTransition)
            {
                var qb = _b.rotated[i] ? QuaternionEx.Euler(_b.euler[i]) : part.restRotation;
                t.localPosition = Vector3.Lerp(_a.position[i], _b.position[i], w);
                t.localRotation = Quaternion.Slerp(qa, qb, w);
                t.localScale = Vector3.Lerp(_a.scale[i], _b.scale[i], w);
            }
            else
            {
                t.localPosition = _a.position[i];
                t.localRotation = qa;
                t.localScale = _a.scale[i];
            }
        }
    }

    private void Sample(AnimatorState state, double time, Pose pose)
    {
        var parts = _parts;
        for (int i = 0; i < parts.Length; i++)
        {
            pose.position[i] = parts[i].restPosition;
            pose.euler[i] = parts[i].restEuler;
            pose.scale[i] = parts[i].restScale;
            pose.rotated[i] = false;
        }
        var clip = state.motion;
        if (clip == null || !_trackParts.TryGetValue(clip, out var map)) return;
        float t = ClipTime(clip, time);
        var tracks = clip._tracks;
        int count = Math.Min(tracks.Count, map.Length);
        for (int j = 0; j < count; j++)
        {
            int p = map[j];
            if (p < 0) continue;
            var track = tracks[j];
            float v = track.curve.Evaluate(t);
            switch (track.property)
            {
                case ClipProperty.LocalPositionX: pose.position[p].X = v; break;
                case ClipProperty.LocalPositionY: pose.position[p].Y = v; break;
                case ClipProperty.LocalPositionZ: pose.position[p].Z = v; break;
                case ClipProperty.LocalEulerX: pose.euler[p].X = v; pose.rotated[p] = true; break;
                case ClipProperty.LocalEulerY: pose.euler[p].Y = v; pose.rotated[p] = true; break;
                case ClipProperty.LocalEulerZ: pose.euler[p].Z = v; pose.rotated[p] = true; break;
                case ClipProperty.LocalScaleX: pose.scale[p].X = v; break;
                case ClipProperty.LocalScaleY: pose.scale[p].Y = v; break;
                case ClipProperty.LocalScaleZ: pose.scale[p].Z = v; break;
            }
        }
    }

    /// <summary>Clip seconds to sample: wrapped for a looping clip, held at the ends otherwise.</summary>
    private static float ClipTime(AnimationClip clip, double time)
    {
        double len = clip.length;
        if (len <= 0) return 0f;
        if (clip.loop)
        {
            double r = time - Math.Floor(time / len) * len;
            return (float)r;
        }
        return (float)Math.Clamp(time, 0, len);
    }
}
