/// <summary>Reads the text style asset (content/ui/TextStyles.json): the fonts and the five styles.</summary>
public static class TextStylesFile
{
    public const string FileName = "ui/TextStyles.json";

    /// <summary>The resource name the settings asset refers to.</summary>
    public const string ResourceName = "UI/TextStyles";

    /// <summary>
    /// Each name is used both as a JSON field under "styles" and as the TextType member to parse,
    /// so it must match the enum's spelling, case included.
    /// </summary>
    private static readonly string[] StyleNames = { "t1", "t2", "t3", "t4", "b1" };

    /// <summary>
    /// Fonts are read before styles because a style names its font settings by key. The data is
    /// returned only after the last style is read, so an exception on the way leaves the caller
    /// with nothing half-filled.
    /// </summary>
    public static TextSettingsData Parse(ContentJson root)
    {
        root.OnlyFields("version", "fonts", "styles");
        root.Int("version", 1, 1, 1, required: true);
        var fonts = new Dictionary<string, FontSettings>(StringComparer.Ordinal);
        var fontsJson = root.Object("fonts");
        // Keys under "fonts" are free names chosen in the asset, so they are enumerated instead of
        // checked against a list. The ordinal dictionary makes the later lookup case-sensitive.
        foreach (var p in fontsJson.Element.EnumerateObject())
        {
            var f = fontsJson.Object(p.Name);
            f.OnlyFields("font", "fontScaleSize");
            string fontName = f.String("font", required: true);
            fonts[p.Name] = new FontSettings
            {
                font = Font.Get(fontName) ?? throw f.Error("font", "no font named \"" + fontName + "\""),
                fontScaleSize = f.Float("fontScaleSize", 1f, 0.1f, 10f),
            };
        }
        var data = new TextSettingsData();
        var styles = root.Object("styles");
        styles.OnlyFields(StyleNames);
        foreach (var name in StyleNames)
        {
            var s = styles.Object(name);
            s.OnlyFields("fontSettings", "outline", "outlineEffectDistance", "outlineEffectColor", "shadow", "shadowEffectDistance", "shadowEffectColor");
            // Settings are written into the object Get returns and not stored back, so this relies
            // on Get handing out the instance that data holds. Its current values are the
            // fallbacks for omitted distances and colours.
            var style = data.Get(Enum.Parse<TextType>(name));
            string font = s.String("fontSettings", required: true);
            style.fontSettings = fonts.TryGetValue(font, out var fs) ? fs : throw s.Error("fontSettings", "no font settings named \"" + font + "\"");
            // An omitted switch means off, whatever the style held before.
            style.outline = s.Bool("outline", false);
            style.outlineEffectDistance = Vector(s, "outlineEffectDistance", style.outlineEffectDistance);
            style.outlineEffectColor = s.Color("outlineEffectColor", style.outlineEffectColor);
            style.shadow = s.Bool("shadow", false);
            style.shadowEffectDistance = Vector(s, "shadowEffectDistance", style.shadowEffectDistance);
            style.shadowEffectColor = s.Color("shadowEffectColor", style.shadowEffectColor);
        }
        return data;
    }

    /// <summary>
    /// A field that is present must hold exactly two numbers, each from -100 to 100, taken as x
    /// then y.
    /// </summary>
    private static Vector2 Vector(ContentJson s, string name, Vector2 fallback)
    {
        if (!s.Has(name)) return fallback;
        var f = s.Floats(name, 2, 2, -100f, 100f);
        return new Vector2(f[0], f[1]);
    }

    /// <summary>A bad file is reported with its field and refused whole; texts then keep their design look.</summary>
    public static TextSettingsData LoadPackaged()
    {
        try
        {
            return Parse(ContentJson.Load(FileName));
        }
        catch (ContentException e)
        {
            Debug.LogError("SA: text style asset refused: " + e.Message);
            // Only content errors end as null here; other exception types pass on to the caller.
            return null;
        }
    }
}
