namespace Platform;

/// <summary>
/// What one curve of a clip drives on a part. Rotations are local Euler angles in degrees (applied as
/// <see cref="QuaternionEx.Euler(float,float,float)"/>: Z, then X, then Y), so a swing past 180 degrees is authored as
/// it reads.
/// </summary>
public enum ClipProperty
{
    LocalPositionX, LocalPositionY, LocalPositionZ,
    LocalEulerX, LocalEulerY, LocalEulerZ,
    LocalScaleX, LocalScaleY, LocalScaleZ,
}

/// <summary>
/// A mark on a clip's timeline that calls a method by name on the components of the animator's object, once per
/// pass of the play head (once per loop of a looping clip).
/// </summary>
public sealed class AnimationEvent
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float time;

    /// <summary>The method called. It may be public or not, parameterless, or take one float, int, string or
    /// <see cref="AnimationEvent"/> parameter, which receives the matching field below.</summary>
    public string functionName = "";

    public float floatParameter;
    public int intParameter;
    public string stringParameter = "";

    public AnimationEvent() { }

    public AnimationEvent(float time, string functionName)
    {
        this.time = time;
        this.functionName = functionName ?? "";
    }
}

/// <summary>
/// An animation authored in code: curves that pose the named parts of a model over time, and events. A part is
/// named by its path of child names below the animator's object ("Body/ArmL"; "" is the animator's object
/// itself). Parts that the clip leaves alone keep their rest pose while it plays.
/// </summary>
public sealed class AnimationClip
{
    internal readonly struct Track
    {
        public readonly string path;
        public readonly ClipProperty property;
        public readonly AnimationCurve curve;

        public Track(string path, ClipProperty property, AnimationCurve curve)
        {
            this.path = path;
            this.property = property;
            this.curve = curve;
        }
    }

    internal readonly List<Track> _tracks = new();
    internal readonly List<AnimationEvent> _events = new();
    private float _length = -1f;

    public string name;

    /// <summary>A looping clip starts over at its end; a clip that does not loop holds its last pose.</summary>
    public bool loop;

    public AnimationClip(string name = "", bool loop = false)
    {
        this.name = name ?? "";
        this.loop = loop;
    }

    public bool isLooping => loop;

    /// <summary>
    /// Seconds of one pass. Unless set, the time of the last key of any curve (0 for a clip without keys; such a
    /// clip times its state as if it lasted 1 s, as transitions with an exit time need a length).
    /// </summary>
    public float length
    {
        get
        {
            if (_length >= 0f) return _length;
            float max = 0f;
            foreach (var t in _tracks) max = MathF.Max(max, t.curve.lastKeyTime);
            return max;
        }
        set => _length = value;
    }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> events => _events;

    /// <summary>Sets (or with a null curve removes) the curve that drives one property of a part.</summary>
    public void SetCurve(string path, ClipProperty property, AnimationCurve curve)
    {
        path ??= "";
        for (int i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].path != path || _tracks[i].property != property) continue;
            if (curve == null) _tracks.RemoveAt(i);
            else _tracks[i] = new Track(path, property, curve);
            return;
        }
        if (curve != null) _tracks.Add(new Track(path, property, curve));
    }

    /// <summary>
    /// The conventional form: <paramref name="propertyName"/> is "localPosition.x", "localScale.y",
    /// "localEulerAngles.z" (also "localEulerAnglesRaw.z") and so on; <paramref name="type"/> must be the
    /// <see cref="Transform"/> type.
    /// </summary>
    public void SetCurve(string path, Type type, string propertyName, AnimationCurve curve)
    {
        if (type != typeof(Transform)) throw new ArgumentException("Clips animate transforms only.", nameof(type));
        SetCurve(path, ParseProperty(propertyName), curve);
    }

    private static ClipProperty ParseProperty(string name) => name switch
    {
        "localPosition.x" or "m_LocalPosition.x" => ClipProperty.LocalPositionX,
        "localPosition.y" or "m_LocalPosition.y" => ClipProperty.LocalPositionY,
        "localPosition.z" or "m_LocalPosition.z" => ClipProperty.LocalPositionZ,
        "localEulerAngles.x" or "localEulerAnglesRaw.x" => ClipProperty.LocalEulerX,
        "localEulerAngles.y" or "localEulerAnglesRaw.y" => ClipProperty.LocalEulerY,
        "localEulerAngles.z" or "localEulerAnglesRaw.z" => ClipProperty.LocalEulerZ,
        "localScale.x" or "m_LocalScale.x" => ClipProperty.LocalScaleX,
        "localScale.y" or "m_LocalScale.y" => ClipProperty.LocalScaleY,
        "localScale.z" or "m_LocalScale.z" => ClipProperty.LocalScaleZ,
        _ => throw new ArgumentException("Unknown animated property '" + name + "'.", nameof(name)),
    };

    /// <summary>Local position curves of a part; a null curve leaves that axis at the rest pose.</summary>
    public void SetLocalPosition(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        SetCurve(path, ClipProperty.LocalPositionX, x);
        SetCurve(path, ClipProperty.LocalPositionY, y);
        SetCurve(path, ClipProperty.LocalPositionZ, z);
    }

    /// <summary>Local Euler angle curves (degrees) of a part; a null curve leaves that angle at the rest pose.</summary>
    public void SetLocalEuler(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        SetCurve(path, ClipProperty.LocalEulerX, x);
        SetCurve(path, ClipProperty.LocalEulerY, y);
        SetCurve(path, ClipProperty.LocalEulerZ, z);
    }

    /// <summary>Local scale curves of a part; a null curve leaves that axis at the rest pose.</summary>
    public void SetLocalScale(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        SetCurve(path, ClipProperty.LocalScaleX, x);
        SetCurve(path, ClipProperty.LocalScaleY, y);
        SetCurve(path, ClipProperty.LocalScaleZ, z);
    }

    /// <summary>Adds an event, kept in time order (events at one time fire in the order added).</summary>
    public void AddEvent(AnimationEvent evt)
    {
        if (evt == null) throw new ArgumentNullException(nameof(evt));
        int i = _events.Count;
        while (i > 0 && _events[i - 1].time > evt.time) i--;
        _events.Insert(i, evt);
    }

    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent(time, functionName);
        AddEvent(e);
        return e;
    }

    /// <summary>Removes every curve (events stay).</summary>
    public void ClearCurves() => _tracks.Clear();

    public override string ToString() => name;
}
