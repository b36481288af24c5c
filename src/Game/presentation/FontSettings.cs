/// <summary>A font and the factor its sizes need, so a font of other proportions is swapped by one number.</summary>
public sealed class FontSettings
{
    public Font font;
    public float fontScaleSize = 1f;
}
