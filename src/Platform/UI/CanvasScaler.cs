using System.Numerics;

namespace Platform;

/// <summary>
/// Sets the scale factor of the canvas on the same object. With <see cref="ScaleMode.ScaleWithScreenSize"/>
/// and <see cref="ScreenMatchMode.MatchWidthOrHeight"/> the factor blends the width ratio and the height ratio
/// to the reference resolution on a logarithmic scale: exp(lerp(ln(w / refW), ln(h / refH), match)), so a
/// match of 0 follows the width, 1 the height, and 0.5 their geometric mean.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public ScaleMode uiScaleMode = ScaleMode.ScaleWithScreenSize;

    /// <summary>The design frame, in canvas units.</summary>
    public Vector2 referenceResolution = new(720f, 1280f);

    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    private float _match;

    /// <summary>0 follows the width, 1 the height; clamped to 0..1.</summary>
    public float matchWidthOrHeight { get => _match; set => _match = Mathf.Clamp01(value); }

    /// <summary>The factor used in <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    public float referencePixelsPerUnit = 100f;

    public override void Awake() => Attach();

    internal override void OnEngineEnable() => Attach();

    private void Attach()
    {
        var c = GetComponent<Canvas>();
        if (c != null) c._scaler = this;
    }

    /// <summary>The canvas scale factor for a screen of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public float GetScaleFactor(int width, int height)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
        // Asked for on every layout query: remember the last answer.
        if (width != _cw || height != _ch || referenceResolution != _cRef || screenMatchMode != _cMode || _match != _cMatch)
        {
            _cw = width; _ch = height; _cRef = referenceResolution; _cMode = screenMatchMode; _cMatch = _match;
            _cached = ComputeScaleFactor(width, height, referenceResolution, screenMatchMode, _match);
        }
        return _cached;
    }

    private int _cw = -1, _ch = -1;
    private Vector2 _cRef;
    private ScreenMatchMode _cMode;
    private float _cMatch, _cached = 1f;

    public static float ComputeScaleFactor(int width, int height, Vector2 reference, ScreenMatchMode mode, float match)
    {
        float w = Math.Max(1, width), h = Math.Max(1, height);
        float rw = reference.X > 0f ? reference.X : 1f, rh = reference.Y > 0f ? reference.Y : 1f;
        switch (mode)
        {
            case ScreenMatchMode.Expand: return MathF.Min(w / rw, h / rh);
            case ScreenMatchMode.Shrink: return MathF.Max(w / rw, h / rh);
            default:
                float lw = MathF.Log(w / rw), lh = MathF.Log(h / rh);
                return MathF.Exp(Mathf.LerpUnclamped(lw, lh, Mathf.Clamp01(match)));
        }
    }
}
