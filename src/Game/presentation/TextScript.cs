/// <summary>
/// Gives the UI text on its object the font, size, shadow and outline of a named style. The design size is kept
/// here, so the style is applied afresh on every creation and enable.
/// </summary>
public class TextScript : Behaviour
{
    /// <summary>The distances of a style are authored for a text of this size.</summary>
    public const float EffectReferenceSize = 36f;

    public int realFontSize = 18;
    public TextType textType = TextType.none;
    private Text text;

    /// <summary>As when the component is first added: takes the text and its current size.</summary>
    public void Reset()
    {
        text = GetComponent<Text>();
        if (text != null) realFontSize = text.fontSize;
    }

    /// <summary>As after an edit of the values (content builders call it once they are set).</summary>
    public void OnValidate() => Apply();

    public override void Awake() => Apply();

    public override void OnEnable() => Apply();

    private void Apply()
    {
        text = GetComponent<Text>();
        if (text == null) return;
        text.fontSize = realFontSize;
        var style = SA.TextSettingsData?.Get(textType);
        if (style == null)
        {
            if (textType != TextType.none) Debug.LogError("TextSettings null", this);
            return;
        }
        if (style.fontSettings == null)
        {
            Debug.LogError("textSettings " + textType + " FontSettings null", this);
            return;
        }
        if (style.fontSettings.font == null)
        {
            Debug.LogError("textSettings " + textType + " FontSettings Font null", this);
            return;
        }
        text.font = style.fontSettings.font;
        text.fontSize = (int)(style.fontSettings.fontScaleSize * realFontSize);
        if (textType == TextType.b1) return;
        SetEffect(GetComponent<Shadow>() ?? gameObject.AddComponent<Shadow>(), style.shadow, style.shadowEffectDistance, style.shadowEffectColor);
        SetEffect(GetComponent<Outline>() ?? gameObject.AddComponent<Outline>(), style.outline, style.outlineEffectDistance, style.outlineEffectColor);
    }

    private void SetEffect(BaseMeshEffect effect, bool on, Vector2 distance, Color color)
    {
        effect.enabled = on;
        effect.effectDistance = distance * EffectScale();
        effect.effectColor = color;
    }

    private float EffectScale() =>
        (text.resizeTextForBestFit ? text.fontSizeUsedForBestFit : text.fontSize) / EffectReferenceSize;
}
