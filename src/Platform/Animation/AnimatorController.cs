namespace Platform;

public enum AnimatorControllerParameterType { Float = 1, Int = 3, Bool = 4, Trigger = 9 }

/// <summary>A named parameter of a controller with its default value (what <see cref="Animator.Rebind"/> restores).</summary>
public sealed class AnimatorControllerParameter
{
    public string name;
    public AnimatorControllerParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    internal float DefaultValue => type switch
    {
        AnimatorControllerParameterType.Float => defaultFloat,
        AnimatorControllerParameterType.Int => defaultInt,
        AnimatorControllerParameterType.Bool => defaultBool ? 1f : 0f,
        _ => 0f,
    };
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If = 1,

    /// <summary>A bool is false.</summary>
    IfNot = 2,
    Greater = 3,
    Less = 4,
    Equals = 6,
    NotEqual = 7,
}

public readonly struct AnimatorCondition
{
    public readonly AnimatorConditionMode mode;
    public readonly string parameter;
    public readonly float threshold;

    public AnimatorCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        this.mode = mode;
        this.threshold = threshold;
        this.parameter = parameter;
    }
}

/// <summary>
/// A way out of a state (or out of any state). It is taken when all its conditions hold and, if it has an exit
/// time, once the state has played to that fraction of its length. A transition with neither conditions nor an
/// exit time is never taken. The triggers in its conditions are used up when it is taken.
/// </summary>
public sealed class AnimatorStateTransition
{
    internal readonly List<AnimatorCondition> _conditions = new();

    public AnimatorState destinationState;

    /// <summary>Wait until the source state has played to <see cref="exitTime"/>.</summary>
    public bool hasExitTime;

    /// <summary>
    /// Fraction of the source state's length (normalised time). Below 1 on a looping state the exit comes around once
    /// per loop; otherwise the transition may be taken any time from that point on.
    /// </summary>
    public float exitTime = 1f;

    /// <summary>Seconds of cross-fade from the source pose to the destination pose (0 cuts at once).</summary>
    public float duration = DefaultDuration;

    /// <summary>Normalised time at which the destination state starts.</summary>
    public float offset;

    /// <summary>For transitions from any state: may it restart the state it leads to. Off by default, so a held bool
    /// (such as "dead") does not restart its state every frame.</summary>
    public bool canTransitionToSelf;

    /// <summary>The cross-fade of a new transition, in seconds.</summary>
    public const float DefaultDuration = 0.1f;

    public IReadOnlyList<AnimatorCondition> conditions => _conditions;

    public void AddCondition(AnimatorConditionMode mode, float threshold, string parameter) =>
        _conditions.Add(new AnimatorCondition(mode, threshold, parameter));

    /// <summary>Shorthand: a bool must have <paramref name="value"/>, or (with true) a trigger must be set.</summary>
    public AnimatorStateTransition When(string parameter, bool value = true)
    {
        AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, parameter);
        return this;
    }

    /// <summary>Shorthand: wait for the exit time (normalised).</summary>
    public AnimatorStateTransition AfterExitTime(float normalizedExitTime)
    {
        hasExitTime = true;
        exitTime = normalizedExitTime;
        return this;
    }

    /// <summary>Shorthand: cross-fade seconds.</summary>
    public AnimatorStateTransition WithDuration(float seconds)
    {
        duration = seconds;
        return this;
    }
}

/// <summary>A named state: a clip played at a speed, and the transitions that leave it (checked in order).</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorStateTransition> _transitions = new();

    public string name;

    /// <summary>The clip; a state without one poses nothing and times itself as 1 s long.</summary>
    public AnimationClip motion;

    /// <summary>Playback speed of the clip in this state.</summary>
    public float speed = 1f;

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        _transitions.Add(t);
        return t;
    }

    public AnimatorStateTransition AddTransition(AnimatorState destination, bool defaultExitTime)
    {
        var t = AddTransition(destination);
        t.hasExitTime = defaultExitTime;
        return t;
    }

    /// <summary>Seconds of state time per loop: the clip's length, or 1 s without a clip (or with an empty one).</summary>
    internal float TimingLength
    {
        get
        {
            float l = motion?.length ?? 0f;
            return l > 0f ? l : 1f;
        }
    }

    internal bool Loops => motion?.loop ?? false;

    public override string ToString() => name;
}

/// <summary>
/// The state graph of animators, authored in code: parameters, states with clips, transitions between them and
/// from any state, and the state an animator starts in. One layer (layer 0, "Base Layer"). Shared by every
/// animator that uses it; change it before the animators that use it are enabled.
/// Each frame an animator advances its state, then takes at most one transition: the first ready one from any
/// state, else the first ready one of the playing state, in the order added. While a cross-fade runs no other
/// transition is taken; conditions (and set triggers) wait for its end. <see cref="Animator.Play"/> cuts through
/// everything at once.
/// </summary>
public sealed class AnimatorController
{
    internal readonly List<AnimatorControllerParameter> _parameters = new();
    internal readonly Dictionary<string, int> _parameterIndex = new();
    internal readonly List<AnimatorState> _states = new();
    internal readonly Dictionary<string, AnimatorState> _stateIndex = new();
    internal readonly List<AnimatorStateTransition> _anyStateTransitions = new();
    private AnimatorState _defaultState;

    /// <summary>Bumped on every change of parameters or states, so animators that use the graph notice.</summary>
    internal int _version;

    public string name;

    public AnimatorController(string name = "")
    {
        this.name = name ?? "";
    }

    public IReadOnlyList<AnimatorControllerParameter> parameters => _parameters;
    public IReadOnlyList<AnimatorState> states => _states;
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => _anyStateTransitions;

    /// <summary>The state animators start in and return to on rebind; the first state added unless set.</summary>
    public AnimatorState defaultState
    {
        get => _defaultState;
        set
        {
            _defaultState = value;
            _version++;
        }
    }

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A parameter needs a name.", nameof(name));
        if (_parameterIndex.ContainsKey(name)) throw new ArgumentException("Parameter '" + name + "' exists already.", nameof(name));
        var p = new AnimatorControllerParameter { name = name, type = type };
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(p);
        _version++;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.defaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        p.defaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.defaultInt = defaultValue;
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip clip = null, float speed = 1f)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A state needs a name.", nameof(name));
        if (_stateIndex.ContainsKey(name)) throw new ArgumentException("State '" + name + "' exists already.", nameof(name));
        var s = new AnimatorState { name = name, motion = clip, speed = speed };
        _states.Add(s);
        _stateIndex[name] = s;
        _defaultState ??= s;
        _version++;
        return s;
    }

    /// <summary>A transition that may be taken from whichever state is playing; these are checked before the
    /// playing state's own transitions.</summary>
    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorStateTransition { destinationState = destination };
        _anyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState FindState(string stateName)
    {
        if (stateName == null) return null;
        if (_stateIndex.TryGetValue(stateName, out var s)) return s;
        const string prefix = "Base Layer.";
        if (stateName.StartsWith(prefix, StringComparison.Ordinal) && _stateIndex.TryGetValue(stateName.Substring(prefix.Length), out s))
            return s;
        return null;
    }

    public int FindParameter(string parameterName) =>
        parameterName != null && _parameterIndex.TryGetValue(parameterName, out int i) ? i : -1;

    /// <summary>Every distinct clip used by the states.</summary>
    public AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (var s in _states)
                if (s.motion != null && !list.Contains(s.motion)) list.Add(s.motion);
            return list.ToArray();
        }
    }
}
