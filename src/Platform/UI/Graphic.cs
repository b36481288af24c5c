namespace Platform;

/// <summary>
/// Something drawn on a canvas: a colour and a rectangle (its RectTransform). The drawn colour is
/// <see cref="color"/> × the transition tint (buttons' states, toggles' fades) × the alpha of the canvas groups
/// above. Pointer hits use the rectangle only, whatever the colour or alpha.
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Vertex colour; white shows the sprite as drawn.</summary>
    public Color color = Color.white;

    /// <summary>Catches the pointer; false lets it through to what lies below.</summary>
    public bool raycastTarget = true;

    // Transition tint, faded in unscaled time; kept apart from color so game code may set color freely.
    private Color _rgbFrom = Color.white, _rgbTo = Color.white;
    private float _rgbStart, _rgbDuration;
    private float _alphaFrom = 1f, _alphaTo = 1f;
    private float _alphaStart, _alphaDuration;

    public RectTransform rectTransform => transform as RectTransform;

    /// <summary>The nearest enabled canvas on this object or above it, or null.</summary>
    public Canvas canvas
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (t is RectTransform rt && rt.OwnCanvas != null && rt.OwnCanvas.enabled) return rt.OwnCanvas;
            return null;
        }
    }

    /// <summary>Fades the transition tint's colour (not alpha unless <paramref name="useAlpha"/>) over real seconds.</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var now = currentTint;
        _rgbFrom = now;
        _rgbTo = targetColor;
        _rgbStart = Time.unscaledTime;
        _rgbDuration = Math.Max(0f, duration);
        if (useAlpha) CrossFadeAlpha(targetColor.a, duration, ignoreTimeScale);
    }

    /// <summary>Fades the transition tint's alpha over real seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        _alphaFrom = currentTint.a;
        _alphaTo = alpha;
        _alphaStart = Time.unscaledTime;
        _alphaDuration = Math.Max(0f, duration);
    }

    /// <summary>The transition tint at this moment (white when nothing tints the graphic).</summary>
    public Color currentTint
    {
        get
        {
            float now = Time.unscaledTime;
            float kr = _rgbDuration <= 0f ? 1f : Mathf.Clamp01((now - _rgbStart) / _rgbDuration);
            float ka = _alphaDuration <= 0f ? 1f : Mathf.Clamp01((now - _alphaStart) / _alphaDuration);
            var c = Color.LerpUnclamped(_rgbFrom, _rgbTo, kr);
            c.a = Mathf.LerpUnclamped(_alphaFrom, _alphaTo, ka);
            return c;
        }
    }

    /// <summary>Sizes the rectangle to the content's natural size, where the graphic has one.</summary>
    public virtual void SetNativeSize() { }
}
