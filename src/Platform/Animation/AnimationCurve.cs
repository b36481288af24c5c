namespace Platform;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per second) with which the
/// curve arrives at the key (<see cref="inTangent"/>) and leaves it (<see cref="outTangent"/>). An infinite tangent
/// makes the segment a step that holds the left key's value.
/// </summary>
public struct Keyframe
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    // Keys added by AddKey(time, value) keep smooth tangents as neighbours come and go.
    internal bool autoTangents;

    /// <summary>A key with flat (zero) tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
        autoTangents = false;
    }

    public override readonly string ToString() => $"Key({time}, {value}, in {inTangent}, out {outTangent})";
}

/// <summary>
/// A float curve over time: cubic Hermite segments between keys, using each key's tangents. Before the first key
/// the curve holds the first key's value and after the last key the last key's value. Evaluation allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private int _count;

    /// <summary>A curve with the given keys, sorted by time.</summary>
    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = Array.Empty<Keyframe>();
        SetKeys(keys);
    }

    /// <summary>Number of keys.</summary>
    public int length => _count;

    /// <summary>A copy of the keys in time order; assigning replaces every key (sorted by time).</summary>
    public Keyframe[] keys
    {
        get
        {
            var copy = new Keyframe[_count];
            Array.Copy(_keys, copy, _count);
            return copy;
        }
        set => SetKeys(value);
    }

    /// <summary>The key at <paramref name="index"/> (time order), without copying the key array.</summary>
    public Keyframe this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return _keys[index];
        }
    }

    /// <summary>Time of the first key in seconds, 0 for an empty curve.</summary>
    public float firstKeyTime => _count == 0 ? 0f : _keys[0].time;

    /// <summary>Time of the last key in seconds, 0 for an empty curve. Curves used as timelines end here.</summary>
    public float lastKeyTime => _count == 0 ? 0f : _keys[_count - 1].time;

    private void SetKeys(Keyframe[] keys)
    {
        keys ??= Array.Empty<Keyframe>();
        _keys = new Keyframe[Math.Max(keys.Length, 2)];
        Array.Copy(keys, _keys, keys.Length);
        _count = keys.Length;
        // A stable insertion sort keeps keys given at equal times in their given order.
        for (int i = 1; i < _count; i++)
        {
            var k = _keys[i];
            int j = i - 1;
            while (j >= 0 && _keys[j].time > k.time) { _keys[j + 1] = _keys[j]; j--; }
            _keys[j + 1] = k;
        }
    }

    /// <summary>
    /// Adds a key with smooth tangents: the slope through its neighbours, flat where the key is a peak or a dip,
    /// and limited so that a rising or falling stretch does not overshoot; an end key takes the slope towards its
    /// neighbour. Neighbours added this way are smoothed again. Returns the key's index, or -1 if a key already
    /// sits at that time.
    /// </summary>
    public int AddKey(float time, float value)
    {
        int index = AddKey(new Keyframe(time, value) { autoTangents = true });
        if (index < 0) return index;
        for (int i = Math.Max(0, index - 1); i <= Math.Min(_count - 1, index + 1); i++)
            if (_keys[i].autoTangents) SmoothTangents(i);
        return index;
    }

    /// <summary>Adds a key as given. Returns its index, or -1 if a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < _count && _keys[i].time < key.time) i++;
        if (i < _count && _keys[i].time == key.time) return -1;
        if (_count == _keys.Length) Array.Resize(ref _keys, Math.Max(4, _keys.Length * 2));
        Array.Copy(_keys, i, _keys, i + 1, _count - i);
        _keys[i] = key;
        _count++;
        return i;
    }

    /// <summary>
    /// Replaces the key at <paramref name="index"/>; the curve stays in time order. Returns the new index; if another
    /// key already sits at the new time the curve is left as it was and the old index is returned.
    /// </summary>
    public int MoveKey(int index, Keyframe key)
    {
        var old = this[index];
        RemoveKey(index);
        int at = AddKey(key);
        if (at >= 0) return at;
        AddKey(old);
        return index;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        Array.Copy(_keys, index + 1, _keys, index, _count - index - 1);
        _count--;
    }

    private void SmoothTangents(int i)
    {
        ref var k = ref _keys[i];
        float m;
        if (_count < 2) m = 0f;
        else if (i == 0) m = Slope(_keys[0], _keys[1]);
        else if (i == _count - 1) m = Slope(_keys[i - 1], _keys[i]);
        else
        {
            float left = Slope(_keys[i - 1], k), right = Slope(k, _keys[i + 1]);
            if (left * right <= 0f) m = 0f;
            else
            {
                m = Slope(_keys[i - 1], _keys[i + 1]);
                // The bound that keeps a cubic segment monotone (Fritsch and Carlson).
                float limit = 3f * MathF.Min(MathF.Abs(left), MathF.Abs(right));
                if (MathF.Abs(m) > limit) m = MathF.CopySign(limit, m);
            }
        }
        k.inTangent = m;
        k.outTangent = m;
    }

    private static float Slope(in Keyframe a, in Keyframe b)
    {
        float dt = b.time - a.time;
        return dt > 0f ? (b.value - a.value) / dt : 0f;
    }

    /// <summary>The curve's value at <paramref name="time"/> (seconds); clamps to the end keys outside them.</summary>
    public float Evaluate(float time)
    {
        int n = _count;
        if (n == 0) return 0f;
        var keys = _keys;
        if (n == 1 || time <= keys[0].time || float.IsNaN(time)) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        // The segment [lo, lo + 1] holding the time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid;
            else hi = mid;
        }
        return Hermite(keys[lo], keys[lo + 1], time);
    }

    private static float Hermite(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;
        float s = (time - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>A straight line from (t0, v0) to (t1, v1); flat outside.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float m = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, m), new Keyframe(timeEnd, valueEnd, m, 0f));
    }

    /// <summary>An S-curve from (t0, v0) to (t1, v1) that starts and ends flat.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    /// <summary>A flat curve of one value between two times.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));
}
