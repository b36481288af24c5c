namespace StandardAssets;

/// <summary>The text style asset: one style per <see cref="TextType"/> other than none.</summary>
public sealed class TextSettingsData
{
    public TextSettings t1 = new();
    public TextSettings t2 = new();
    public TextSettings t3 = new();
    public TextSettings t4 = new();
    public TextSettings b1 = new();

    /// <summary>The style of that name, or null for none.</summary>
    public TextSettings Get(TextType type) => type switch
    {
        TextType.t1 => t1,
        TextType.t2 => t2,
        TextType.t3 => t3,
        TextType.t4 => t4,
        TextType.b1 => b1,
        _ => null,
    };

    /// <summary>One style. The effect distances are those of a 36-point text; other sizes scale them.</summary>
    public sealed class TextSettings
    {
        public FontSettings fontSettings;
        public bool outline;
        public Vector2 outlineEffectDistance = new(2f, 2f);
        public Color outlineEffectColor = new(0f, 0f, 0f, 1f);
        public bool shadow;
        public Vector2 shadowEffectDistance = new(0f, -5f);
        public Color shadowEffectColor = new(0f, 0f, 0f, 1f);
    }
}
