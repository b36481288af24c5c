namespace Platform;

/// <summary>A colour (alpha ignored) at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientColorKey
{
    public Color color;
    public float time;

    public GradientColorKey(Color color, float time)
    {
        this.color = color;
        this.time = time;
    }
}

/// <summary>An opacity at a position 0..1 of a <see cref="Gradient"/>.</summary>
public struct GradientAlphaKey
{
    public float alpha;
    public float time;

    public GradientAlphaKey(float alpha, float time)
    {
        this.alpha = alpha;
        this.time = time;
    }
}

public enum GradientMode
{
    /// <summary>Colours and alphas blend linearly between neighbouring keys.</summary>
    Blend = 0,

    /// <summary>Each key's value holds until the next key's position.</summary>
    Fixed = 1,
}

/// <summary>
/// A colour ramp over 0..1, with colour keys and alpha keys kept apart (as designers author them). Outside the
/// keys it holds the end keys' values. A new gradient is opaque white. Evaluation allocates nothing.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    public GradientMode mode = GradientMode.Blend;

    /// <summary>A copy of the colour keys in position order; assigning replaces them.</summary>
    public GradientColorKey[] colorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Sorted(value, static k => k.time);
    }

    /// <summary>A copy of the alpha keys in position order; assigning replaces them.</summary>
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Sorted(value, static k => k.time);
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    private static T[] Sorted<T>(T[] keys, Func<T, float> time)
    {
        var copy = keys == null ? Array.Empty<T>() : (T[])keys.Clone();
        // Stable, so keys given at one position keep their order.
        for (int i = 1; i < copy.Length; i++)
        {
            var k = copy[i];
            int j = i - 1;
            while (j >= 0 && time(copy[j]) > time(k)) { copy[j + 1] = copy[j]; j--; }
            copy[j + 1] = k;
        }
        return copy;
    }

    /// <summary>The colour at position <paramref name="time"/> (0..1, clamped).</summary>
    public Color Evaluate(float time)
    {
        time = Mathf.Clamp01(float.IsNaN(time) ? 0f : time);
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    private Color EvaluateColor(float t)
    {
        var k = _colorKeys;
        int n = k.Length;
        if (n == 0) return Color.white;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < n; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return t == k[i].time ? k[i].color : k[i - 1].color;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return Color.LerpUnclamped(k[i - 1].color, k[i].color, f);
        }
        return k[n - 1].color;
    }

    private float EvaluateAlpha(float t)
    {
        var k = _alphaKeys;
        int n = k.Length;
        if (n == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < n; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return t == k[i].time ? k[i].alpha : k[i - 1].alpha;
            float span = k[i].time - k[i - 1].time;
            float f = span > 0f ? (t - k[i - 1].time) / span : 1f;
            return k[i - 1].alpha + (k[i].alpha - k[i - 1].alpha) * f;
        }
        return k[n - 1].alpha;
    }
}
